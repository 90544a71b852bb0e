using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// A frame's renderers, far to near, with where each lies on the window, and how a run of them is
/// put into raylib's batch: each shape by its painter for the edge shader, text between them
/// through raylib's own shader.
/// </summary>
internal sealed class RunPainter(FontCache fonts, EdgeShader shader)
{
    private readonly List<Renderer> renderers = new();
    private readonly List<ShapeFrame> frames = new();
    private readonly List<Renderer> renderersBefore = new();
    private readonly List<ShapeFrame> framesBefore = new();

    public TextPainter Text { get; } = new(fonts);

    /// <summary>How many renderers this frame draws.</summary>
    public int Count => renderers.Count;

    /// <summary>This frame's renderers, far to near.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Where each of them lies, in the same order.</summary>
    public IReadOnlyList<ShapeFrame> Frames => frames;

    /// <summary>The texts a frame of this world draws, with their sizes in drawing pixels: their fonts can be made ahead.</summary>
    public static IEnumerable<(TextFont Face, float Pixels, string Text)> TextsOf(World world, float pixelScale)
    {
        if (world.MainCamera is not OrthographicCamera camera)
        {
            yield break;
        }

        var shown = new List<Renderer>();
        world.CollectRenderers(shown);
        foreach (Renderer r in shown)
        {
            if (r is TextRenderer t && TextPainter.PixelsOf(t, ShapeFrame.Of(t, camera, pixelScale)) is float pixels and > 0f)
            {
                yield return (t.Font, pixels, t.Text);
            }
        }
    }

    /// <summary>Starts a frame: takes the world's renderers and where they lie; null, with none taken, when the world has no camera.</summary>
    public OrthographicCamera? Take(World world, float pixelScale)
    {
        fonts.BeginFrame();
        ShapePen.Shader = shader;
        renderers.Clear();
        frames.Clear();
        OrthographicCamera? camera = world.MainCamera;
        if (camera is null)
        {
            return null;
        }

        world.CollectRenderers(renderers);
        // Room to put them in another order, made while the scene is new rather than on a later frame.
        renderersBefore.EnsureCapacity(renderers.Count);
        framesBefore.EnsureCapacity(renderers.Count);
        foreach (Renderer r in renderers)
        {
            frames.Add(ShapeFrame.Of(r, camera, pixelScale));
        }
        return camera;
    }

    /// <summary>Puts this frame's renderers in another order: the one at <paramref name="order"/>[i] goes to place i.</summary>
    public void Reorder(List<int> order)
    {
        renderersBefore.Clear();
        renderersBefore.AddRange(renderers);
        framesBefore.Clear();
        framesBefore.AddRange(frames);
        for (int i = 0; i < order.Count; i++)
        {
            renderers[i] = renderersBefore[order[i]];
            frames[i] = framesBefore[order[i]];
        }
    }

    /// <summary>Draws renderers <paramref name="from"/> up to <paramref name="to"/>, far to near.</summary>
    public void Draw(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            ShapeFrame frame = frames[i];
            switch (renderers[i])
            {
                case CircleRenderer c:
                    CirclePainter.Draw(c, frame);
                    break;
                case RoundedRectRenderer rect:
                    RoundedRectPainter.Draw(rect, frame);
                    break;
                case RingRenderer ring:
                    RingPainter.Draw(ring, frame);
                    break;
                case TriangleRenderer tri:
                    TrianglePainter.Draw(tri, frame);
                    break;
                case TextRenderer t:
                    // Text is drawn from its font's picture, by raylib's own shader.
                    shader.Release();
                    Text.Draw(t, frame);
                    break;
            }
        }
        // Pictures and text come next, by raylib's own shader.
        shader.Release();
    }
}
