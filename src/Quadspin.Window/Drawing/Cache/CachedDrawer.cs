using Quadspin.Engine.Camera;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;
using Quadspin.Window.Text;
using Raylib_cs;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// Draws a frame as <see cref="PlainDrawer"/> does, but renderers that have stayed put a while
/// are drawn once into kept pictures behind and in front of those that move (<see cref="StillRuns"/>),
/// and the two are kept made up into one: a board at rest costs one copy of the window's pixels,
/// and an animation only the pixels of the box it moves in. Worth it where the renderer draws in
/// software, which pays for every pixel every shape covers.
/// </summary>
internal sealed class CachedDrawer(FontCache fonts, EdgeShader shader) : IFrameDrawer
{
    // A moving run over more of the window than this is drawn with what is in front of it, not boxed.
    private const float MOST_BOXED_SHARE = 0.35f;

    private readonly RunPainter run = new(fonts, shader);
    private readonly LookHistory history = new();
    private readonly RendererHeat heat = new();
    private readonly DrawOrder order = new();
    private readonly List<RendererLook> looks = new();
    private readonly List<bool> hot = new();
    private Func<int, bool>? hotOf;
    private Func<int, Footprint>? footprintOf;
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

    public void Draw(World world, float pixelScale)
    {
        OrthographicCamera? camera = run.Take(world, pixelScale);
        if (camera is null)
        {
            Raylib.ClearBackground(Color.Black);
            runs.Forget(0);
            return;
        }

        int count = run.Count;
        looks.Clear();
        hot.Clear();
        heat.BeginFrame();
        for (int i = 0; i < count; i++)
        {
            var look = new RendererLook(run.Renderers[i], run.Frames[i]);
            looks.Add(look);
            hot.Add(heat.Take(look));
        }
        heat.EndFrame(count);
        // Still renderers among those that change go behind them where that changes no pixel.
        if (order.Plan(count, hotOf ??= i => hot[i], footprintOf ??= FootprintOf))
        {
            run.Reorder(order.Order);
        }

        int first = int.MaxValue;
        int last = -1;
        for (int i = 0; i < count; i++)
        {
            history.Take(i, looks[order.Order[i]], ref first, ref last);
        }
        history.Trim(count);
        moving.Reserve(count);
        (int Width, int Height, Rgba Background) now = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), camera.Background);
        if (now != setting)
        {
            setting = now;
            runs.Forget(count);
            behind.Make(now.Width, now.Height);
            front.Make(now.Width, now.Height);
            both.Make(now.Width, now.Height);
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
            run.Draw(still, count);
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
            run.Draw(still, still + lead);
            moving.LayOver();
            run.Draw(still + lead + piece, frontFrom);
        }
        else
        {
            run.Draw(still, frontFrom);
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
        run.Draw(from, to);
        FrameDrawing.End(1f);
        return fonts.StandIns == standIns;
    }

    /// <summary>Where renderers <paramref name="from"/> up to <paramref name="to"/> can draw.</summary>
    private ScreenBox Reach(int from, int to)
    {
        ScreenBox box = ScreenBox.None;
        for (int i = from; i < to; i++)
        {
            if (!ScreenBox.TryOf(run.Renderers[i], run.Frames[i], out ScreenBox one) && run.Renderers[i] is TextRenderer t)
            {
                one = ScreenBox.OfText(run.Text, t, run.Frames[i]);
            }
            box = box.Union(one);
        }
        return box;
    }

    private Footprint FootprintOf(int i) => run.Renderers[i] is TextRenderer t
        ? Footprint.Of(ScreenBox.OfText(run.Text, t, run.Frames[i]))
        : Footprint.Of(run.Renderers[i], run.Frames[i]);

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

}
