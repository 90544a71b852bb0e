using System.Numerics;
using Quadspin.Engine.Rendering;
using Quadspin.Window.Text;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>A box of whole drawing pixels on the window, top left corner and size, y down.</summary>
internal readonly record struct ScreenBox(int X, int Y, int Width, int Height)
{
    // Room round a shape for its soft edge and the strip its triangles reach past it.
    private const float MARGIN_PIXELS = 3f;

    private const float FAR = 1e6f;

    public static readonly ScreenBox None = new(0, 0, 0, 0);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Area => IsEmpty ? 0 : Width * Height;

    public ScreenBox Union(ScreenBox other)
    {
        if (IsEmpty)
        {
            return other;
        }
        if (other.IsEmpty)
        {
            return this;
        }

        int left = Math.Min(X, other.X);
        int top = Math.Min(Y, other.Y);
        return new ScreenBox(left, top, Math.Max(X + Width, other.X + other.Width) - left, Math.Max(Y + Height, other.Y + other.Height) - top);
    }

    public ScreenBox Intersect(ScreenBox other)
    {
        int left = Math.Max(X, other.X);
        int top = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width);
        int bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && bottom > top ? new ScreenBox(left, top, right - left, bottom - top) : None;
    }

    /// <summary>The part of this box inside a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public ScreenBox Within(int width, int height)
    {
        int left = Math.Clamp(X, 0, width);
        int top = Math.Clamp(Y, 0, height);
        int right = Math.Clamp(X + Width, 0, width);
        int bottom = Math.Clamp(Y + Height, 0, height);
        return new ScreenBox(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Where a renderer can put pixels, with room for its soft edge; false for text, whose extent
    /// only its font knows.
    /// </summary>
    public static bool TryOf(Renderer renderer, ShapeFrame frame, out ScreenBox box)
    {
        box = None;
        switch (renderer)
        {
            case CircleRenderer c:
                box = Round(frame, new Vector2(c.Radius));
                return true;
            case RingRenderer g:
                box = Round(frame, new Vector2(Math.Max(g.InnerRadius, g.OuterRadius)));
                return true;
            case RoundedRectRenderer r:
                box = Round(frame, r.Size / 2f);
                return true;
            case TriangleRenderer t:
                Vector2 pa = frame.ToScreen(t.A);
                Vector2 pb = frame.ToScreen(t.B);
                Vector2 pc = frame.ToScreen(t.C);
                box = Covering(Vector2.Min(pa, Vector2.Min(pb, pc)), Vector2.Max(pa, Vector2.Max(pb, pc)));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Where a text can put pixels: the box round its letters, turned with it.</summary>
    public static ScreenBox OfText(TextPainter painter, TextRenderer text, ShapeFrame frame)
    {
        if (!painter.TryExtent(text, frame, out Vector2 extent))
        {
            return None;
        }

        // Turned any way, the letters stay within the circle through the box's corners; a pixel
        // more for the rounding to whole pixels.
        float reach = extent.Length() / 2f + 1f;
        return Around(frame.Origin, new Vector2(reach, reach));
    }

    /// <summary>The box that reaches <paramref name="reach"/> pixels each way from <paramref name="centre"/>, and the margin.</summary>
    public static ScreenBox Around(Vector2 centre, Vector2 reach) => Covering(centre - reach, centre + reach);

    /// <summary>The box round a local box of half size <paramref name="half"/> about the frame's origin.</summary>
    private static ScreenBox Round(ShapeFrame frame, Vector2 half) =>
        Around(frame.Origin, Vector2.Abs(frame.AxisX) * MathF.Abs(half.X) + Vector2.Abs(frame.AxisY) * MathF.Abs(half.Y));

    private static ScreenBox Covering(Vector2 min, Vector2 max)
    {
        // A shape blown up far past the window still gives a box that fits in an int.
        min = Vector2.Clamp(min, new Vector2(-FAR), new Vector2(FAR));
        max = Vector2.Clamp(max, new Vector2(-FAR), new Vector2(FAR));
        int left = (int)MathF.Floor(min.X - MARGIN_PIXELS);
        int top = (int)MathF.Floor(min.Y - MARGIN_PIXELS);
        int right = (int)MathF.Ceiling(max.X + MARGIN_PIXELS);
        int bottom = (int)MathF.Ceiling(max.Y + MARGIN_PIXELS);
        return new ScreenBox(left, top, right - left, bottom - top);
    }
}
