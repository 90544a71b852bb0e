namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// Decides which renderers of a frame are drawn from kept pictures. The renderers, far to near,
/// fall into three runs: a still run behind (drawn once into an opaque picture), the run that has
/// changed lately (drawn every frame), and a still run in front (drawn once into a see-through
/// picture laid over the rest). A renderer counts as changed lately when its look changed in one of
/// the last few frames, so a picture is made only for what has stayed put a while, and an
/// animation that pauses between its steps does not remake it every time.
/// </summary>
internal sealed class StillRuns
{
    /// <summary>Frames a renderer must keep its look before it goes into a picture.</summary>
    public const int CALM_FRAMES = 4;

    /// <summary>The fewest renderers worth a picture in front: laying it over costs a window's worth of pixels.</summary>
    public const int LEAST_FRONT = 3;

    // The changed range of each of the last frames, first and last index; first > last when none changed.
    private readonly (int First, int Last)[] recent = new (int, int)[CALM_FRAMES];
    private int next;
    private int count;

    /// <summary>How many renderers from the far end the picture behind holds; 0 when there is none.</summary>
    public int Behind { get; private set; }

    /// <summary>The first renderer the picture in front holds; the renderer count when there is none.</summary>
    public int Front { get; private set; }

    /// <summary>The picture behind must be drawn anew this frame.</summary>
    public bool RedrawBehind { get; private set; }

    /// <summary>The picture in front must be drawn anew this frame.</summary>
    public bool RedrawFront { get; private set; }

    public StillRuns() => Forget(0);

    /// <summary>Everything is to be drawn anew and kept again only after it has stayed put (a new window size, background or scene).</summary>
    public void Forget(int renderers)
    {
        for (int i = 0; i < recent.Length; i++)
        {
            recent[i] = (0, int.MaxValue);
        }
        count = renderers;
        Behind = 0;
        Front = renderers;
    }

    /// <summary>
    /// Plans a frame of <paramref name="renderers"/> renderers, of which those from
    /// <paramref name="first"/> to <paramref name="last"/> look different from the frame before
    /// (first above last when none do).
    /// </summary>
    public void Plan(int renderers, int first, int last)
    {
        if (renderers != count)
        {
            // The renderers behind the first changed one are the same ones; those after it have moved along.
            last = renderers - 1;
            first = Math.Min(first, Math.Min(count, renderers));
        }
        recent[next] = (first, last);
        next = (next + 1) % recent.Length;

        int hotFirst = renderers;
        int hotLast = -1;
        foreach ((int f, int l) in recent)
        {
            if (f <= l)
            {
                hotFirst = Math.Min(hotFirst, f);
                hotLast = Math.Max(hotLast, l);
            }
        }
        hotLast = Math.Min(hotLast, renderers - 1);

        // Behind: everything before the first renderer that changed lately.
        bool behindHolds = Behind > 0 && (first > last || first >= Behind) && Behind <= renderers;
        int wantBehind = Math.Max(hotFirst, 0);
        RedrawBehind = wantBehind > 0 && (!behindHolds || wantBehind > Behind);
        Behind = RedrawBehind ? wantBehind : behindHolds ? Behind : 0;

        // In front: everything after the last renderer that changed lately.
        bool frontHolds = Front < count && renderers == count && last < Front;
        int wantFront = Math.Max(hotLast + 1, Behind);
        bool frontWorth = renderers - wantFront >= LEAST_FRONT;
        RedrawFront = frontWorth && (!frontHolds || wantFront < Front);
        Front = RedrawFront ? wantFront : frontHolds && Front >= Behind ? Front : renderers;
        count = renderers;
    }

    /// <summary>What went into the picture behind was not drawn as it will look (a font still being made): draw it again next frame.</summary>
    public void SpoilBehind() => Behind = 0;

    /// <summary>As <see cref="SpoilBehind"/>, for the picture in front.</summary>
    public void SpoilFront() => Front = count;
}
