using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// Which renderers have changed their look lately, each followed by itself wherever it falls in
/// the frame's order: one that looked different in one of the last <see cref="StillRuns.CALM_FRAMES"/>
/// frames, or has just been shown, is hot.
/// </summary>
internal sealed class RendererHeat
{
    private readonly Dictionary<Renderer, (RendererLook Look, int Changed, int Seen)> last = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> gone = new();
    private int frame;

    /// <summary>Starts a frame.</summary>
    public void BeginFrame() => frame++;

    /// <summary>Takes the renderer's look this frame; true when it is hot.</summary>
    public bool Take(RendererLook look)
    {
        Renderer r = look.Renderer;
        int changed = frame;
        if (last.TryGetValue(r, out (RendererLook Look, int Changed, int Seen) was) && was.Seen == frame - 1 && was.Look == look)
        {
            changed = was.Changed;
        }
        last[r] = (look, changed, frame);
        return frame - changed < StillRuns.CALM_FRAMES;
    }

    /// <summary>Ends a frame of <paramref name="shown"/> renderers: forgets those no longer shown once they outnumber them.</summary>
    public void EndFrame(int shown)
    {
        if (last.Count <= 2 * shown + 16)
        {
            return;
        }
        foreach ((Renderer r, (RendererLook _, int _, int seen)) in last)
        {
            if (seen != frame)
            {
                gone.Add(r);
            }
        }
        foreach (Renderer r in gone)
        {
            last.Remove(r);
        }
        gone.Clear();
    }
}
