using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws one frame of what the world holds: the camera's background, then every renderer far to near,
/// at <c>pixelScale</c> drawing pixels to a window pixel. Renderers that have stayed put a while
/// are drawn once into kept pictures behind and in front of those that move (<see cref="StillRuns"/>),
/// and the two are kept made up into one: a board at rest costs one copy of the window's pixels,
/// and an animation only the pixels of the box it moves in.
/// </summary>
internal sealed class SceneDrawer(FontCache fonts, EdgeShader shader) : IDisposable
{
    // A moving run over more of the window than this is drawn with what is in front of it, not boxed.
    private const float MOST_BOXED_SHARE = 0.35f;

    private readonly List<Renderer> renderers = new();
    private readonly List<ShapeFrame> frames = new();
    private readonly TextPainter text = new(fonts);
    private readonly LookHistory history = new();
    private readonly StillRuns runs = new();
    private readonly KeptPicture behind = new();
    private readonly KeptPicture front = new();
    private readonly KeptPicture both = new();
    private readonly MovingPicture moving = new();
    private Func<int, int, ScreenBox>? reachOf;
    private (int Width, int Height, Rgba Background) setting;
    private int behindDrawings;
    private int frontDrawings;
    private (int, int, int, int) bothMadeOf = (-1, -1, -1, -1);
    // Where the picture in front holds anything.
    private ScreenBox frontCover;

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

    public void Draw(World world, float pixelScale)
    {
        fonts.BeginFrame();
        ShapePen.Shader = shader;
        OrthographicCamera? camera = world.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(Color.Black);
            runs.Forget(0);
            return;
        }

        world.CollectRenderers(renderers);
        frames.Clear();
        int first = int.MaxValue;
        int last = -1;
        for (int i = 0; i < renderers.Count; i++)
        {
            var frame = ShapeFrame.Of(renderers[i], camera, pixelScale);
            frames.Add(frame);
            history.Take(i, new RendererLook(renderers[i], frame), ref first, ref last);
        }
        history.Trim(renderers.Count);
        int count = renderers.Count;
        (int Width, int Height, Rgba Background) now = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), camera.Background);
        if (now != setting)
        {
            setting = now;
            runs.Forget(count);
        }
        runs.Plan(count, first, last);
        int still = runs.Behind;
        int frontFrom = runs.Front;
        Color background = camera.Background.ToRaylib();
        // A frame draws one picture at most, so that a change never costs a frame several times
        // over; a picture that waits its turn has its run drawn straight onto the window meanwhile.
        bool redrawFront = runs.RedrawFront && !runs.RedrawBehind;
        bool frontReady = frontFrom < count && (!runs.RedrawFront || redrawFront);
        if (runs.RedrawFront && !redrawFront)
        {
            runs.SpoilFront();
        }
        if (runs.RedrawBehind || redrawFront)
        {
            FrameDrawing.End(pixelScale);
            DrawPictures(background, still, frontFrom, count, redrawFront);
            FrameDrawing.Begin(pixelScale);
        }
        // The pictures made up into one are what they are made of, by which picture and which drawing of it.
        (int, int, int, int) made = (still > 0 ? behindDrawings : -1, frontDrawings, still, frontFrom);
        bool bothReady = frontReady && made == bothMadeOf;
        if (frontReady && !bothReady && !runs.RedrawBehind && !redrawFront)
        {
            FrameDrawing.End(pixelScale);
            MakeBoth(background, still);
            FrameDrawing.Begin(pixelScale);
            bothMadeOf = made;
            bothReady = true;
        }
        if (!bothReady)
        {
            frontFrom = count;
        }

        var window = new ScreenBox(0, 0, setting.Width, setting.Height);
        ScreenBox box = frontFrom < count ? Reach(still, frontFrom).Within(setting.Width, setting.Height) : window;
        if (box.Area >= MOST_BOXED_SHARE * window.Area)
        {
            // Over most of the window, laying the front over costs more than drawing it.
            if (still > 0)
            {
                behind.CopyOnto(window);
            }
            else
            {
                Raylib.ClearBackground(background);
            }
            DrawRun(still, count);
            return;
        }

        // The window is the two pictures made up into one, but for the box the moving run is in,
        // drawn afresh there from behind to front.
        both.CopyOnto(window);
        if (box.IsEmpty)
        {
            return;
        }
        moving.Plan(history, still, frontFrom, reachOf ??= Reach, setting.Width, setting.Height);
        int lead = moving.Lead;
        int piece = moving.Covers;
        if (moving.Redraw)
        {
            FrameDrawing.End(pixelScale);
            DrawMoving(still + lead, still + lead + piece);
            FrameDrawing.Begin(pixelScale);
            // A text with a stand-in font leaves the picture unkept.
            piece = moving.Covers;
        }
        Clip(box, true);
        // Where nothing in front reaches into the box, the window already shows what lies behind it there.
        ScreenBox overlap = box.Intersect(frontCover);
        if (!overlap.IsEmpty)
        {
            if (still > 0)
            {
                behind.CopyOnto(box);
            }
            else
            {
                Raylib.ClearBackground(background);
            }
        }
        if (piece > 0)
        {
            DrawRun(still, still + lead);
            moving.LayOver();
            DrawRun(still + lead + piece, frontFrom);
        }
        else
        {
            DrawRun(still, frontFrom);
        }
        // Only where something in front reaches into the box.
        front.LayOver(overlap);
        Clip(box, false);
    }

    public void Dispose()
    {
        behind.Dispose();
        front.Dispose();
        both.Dispose();
        moving.Dispose();
    }

    /// <summary>Draws the picture behind when it has to be drawn again, or else the one in front; in their own pixels, outside the window's coordinates.</summary>
    private void DrawPictures(Color background, int still, int frontFrom, int count, bool redrawFront)
    {
        if (runs.RedrawBehind)
        {
            behindDrawings++;
            if (!DrawPicture(behind, background, 0, still))
            {
                runs.SpoilBehind();
            }
        }
        if (redrawFront)
        {
            frontDrawings++;
            if (!DrawPicture(front, new Color(0, 0, 0, 0), frontFrom, count))
            {
                runs.SpoilFront();
            }
            frontCover = Reach(frontFrom, count);
        }
    }

    /// <summary>Makes the two pictures up into one: the one behind (or the background), the one in front laid over it.</summary>
    private void MakeBoth(Color background, int still)
    {
        var all = new ScreenBox(0, 0, setting.Width, setting.Height);
        both.Begin(setting.Width, setting.Height, still > 0 ? null : background);
        KeptPicture.End();
        if (still > 0)
        {
            behind.CopyOnto(all, both);
        }
        both.Begin(setting.Width, setting.Height, null);
        FrameDrawing.Begin(1f);
        front.LayOver(all);
        FrameDrawing.End(1f);
        KeptPicture.End();
    }

    /// <summary>Draws renderers <paramref name="from"/> up to <paramref name="to"/> into a picture; false when a text had to use a stand-in font.</summary>
    private bool DrawPicture(KeptPicture picture, Color clear, int from, int to)
    {
        picture.Begin(setting.Width, setting.Height, clear);
        bool clean = DrawRunInPicture(from, to);
        KeptPicture.End();
        return clean;
    }

    /// <summary>Draws the piece of the moving run that moves as one into its picture.</summary>
    private void DrawMoving(int from, int to)
    {
        moving.BeginDrawing();
        moving.EndDrawing(DrawRunInPicture(from, to));
    }

    /// <summary>Draws renderers <paramref name="from"/> up to <paramref name="to"/> into the picture begun, in its own pixels; false when a text had to use a stand-in font, so the picture does not look as it will.</summary>
    private bool DrawRunInPicture(int from, int to)
    {
        long standIns = fonts.StandIns;
        FrameDrawing.Begin(1f);
        DrawRun(from, to);
        FrameDrawing.End(1f);
        return fonts.StandIns == standIns;
    }

    /// <summary>Where renderers <paramref name="from"/> up to <paramref name="to"/> can draw.</summary>
    private ScreenBox Reach(int from, int to)
    {
        ScreenBox box = ScreenBox.None;
        for (int i = from; i < to; i++)
        {
            if (!ScreenBox.TryOf(renderers[i], frames[i], out ScreenBox one) && renderers[i] is TextRenderer t)
            {
                one = text.Box(t, frames[i]);
            }
            box = box.Union(one);
        }
        return box;
    }

    /// <summary>Keeps what is drawn next inside <paramref name="box"/>, or lets it go anywhere again.</summary>
    private void Clip(ScreenBox box, bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableScissorTest();
            // GL counts the window's rows from its bottom.
            Rlgl.Scissor(box.X, setting.Height - box.Y - box.Height, box.Width, box.Height);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    private void DrawRun(int from, int to)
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
                    text.Draw(t, frame);
                    break;
            }
        }
        // Pictures and text come next, by raylib's own shader.
        shader.Release();
    }
}
