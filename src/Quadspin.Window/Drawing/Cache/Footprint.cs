using System.Numerics;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// Where a renderer can put pixels, closer than its box: a convex core of up to four corners,
/// widened by a radius (a disc round its centre, a box round its corners' roundings) and the soft
/// edge. Two renderers whose footprints lie apart touch no pixel in common, so they may be drawn in
/// either order.
/// </summary>
internal readonly struct Footprint
{
    // A shape's triangles reach 1.5 pixels past its edge for the soft edge (ShapePen); a little more to be sure.
    private const float MARGIN_PIXELS = 2f;

    private readonly Vector2 a;
    private readonly Vector2 b;
    private readonly Vector2 c;
    private readonly Vector2 d;
    private readonly int corners;
    private readonly float radius;
    private readonly ScreenBox box;

    private Footprint(int corners, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float radius)
    {
        this.corners = corners;
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
        this.radius = radius + MARGIN_PIXELS;
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        box = ScreenBox.Around((min + max) / 2f, (max - min) / 2f + new Vector2(radius));
    }

    /// <summary>Whatever the renderer is, it may reach anywhere.</summary>
    public bool Everywhere => corners == 0;

    /// <summary>The footprint of a shape this frame; <see cref="Everywhere"/> for text, whose letters only its font knows, and any other kind.</summary>
    public static Footprint Of(Renderer renderer, ShapeFrame frame)
    {
        // The most a local unit's step stretches to on screen, in any direction.
        float stretch = Stretch(frame);
        switch (renderer)
        {
            case CircleRenderer circle:
                return Round(frame.Origin, MathF.Abs(circle.Radius) * stretch);
            case RingRenderer ring:
                return Round(frame.Origin, Math.Max(MathF.Abs(ring.InnerRadius), MathF.Abs(ring.OuterRadius)) * stretch);
            case RoundedRectRenderer rect:
                Vector2 half = Vector2.Abs(rect.Size) / 2f;
                float corner = Math.Clamp(rect.CornerRadius, 0f, Math.Min(half.X, half.Y));
                Vector2 core = half - new Vector2(corner);
                return new Footprint(4,
                    frame.ToScreen(new Vector2(-core.X, -core.Y)), frame.ToScreen(new Vector2(core.X, -core.Y)),
                    frame.ToScreen(new Vector2(core.X, core.Y)), frame.ToScreen(new Vector2(-core.X, core.Y)),
                    corner * stretch);
            case TriangleRenderer tri:
                Vector2 pc = frame.ToScreen(tri.C);
                return new Footprint(3, frame.ToScreen(tri.A), frame.ToScreen(tri.B), pc, pc, 0f);
            default:
                return default;
        }
    }

    /// <summary>The footprint of what lies within <paramref name="box"/> (a text's letters).</summary>
    public static Footprint Of(ScreenBox box) => box.IsEmpty
        ? Round(new Vector2(box.X, box.Y), 0f)
        : new Footprint(4, new Vector2(box.X, box.Y), new Vector2(box.X + box.Width, box.Y),
            new Vector2(box.X + box.Width, box.Y + box.Height), new Vector2(box.X, box.Y + box.Height), 0f);

    /// <summary>No pixel of one is a pixel of the other.</summary>
    public bool Apart(in Footprint other)
    {
        if (Everywhere || other.Everywhere)
        {
            return false;
        }
        if (box.Intersect(other.box).IsEmpty)
        {
            return true;
        }

        // Two convex cores are further apart than any gap between their shadows on a line: a gap
        // wider than both widenings on one line keeps them apart. The lines tried are across
        // each core's edges and the one through their middles.
        float reach = radius + other.radius;
        return GapAcrossEdges(other, reach) || other.GapAcrossEdges(this, reach) || Gap(other, Middle() - other.Middle(), reach);
    }

    private static Footprint Round(Vector2 centre, float radius) => new(1, centre, centre, centre, centre, radius);

    private static float Stretch(ShapeFrame frame)
    {
        // The larger singular value of the frame's two steps.
        float xx = frame.AxisX.LengthSquared();
        float yy = frame.AxisY.LengthSquared();
        float xy = Vector2.Dot(frame.AxisX, frame.AxisY);
        float mean = (xx + yy) / 2f;
        float half = (xx - yy) / 2f;
        return MathF.Sqrt(mean + MathF.Sqrt(half * half + xy * xy));
    }

    private Vector2 Corner(int i) => i switch { 0 => a, 1 => b, 2 => c, _ => d };

    private Vector2 Middle()
    {
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < corners; i++)
        {
            sum += Corner(i);
        }
        return sum / corners;
    }

    private bool GapAcrossEdges(in Footprint other, float reach)
    {
        if (corners < 2)
        {
            return false;
        }
        for (int i = 0; i < corners; i++)
        {
            Vector2 edge = Corner((i + 1) % corners) - Corner(i);
            if (Gap(other, new Vector2(-edge.Y, edge.X), reach))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the two cores' shadows on the line along <paramref name="axis"/> lie more than <paramref name="reach"/> apart.</summary>
    private bool Gap(in Footprint other, Vector2 axis, float reach)
    {
        float length = axis.Length();
        if (length < 1e-6f)
        {
            return false;
        }
        axis /= length;
        (float min, float max) = Shadow(axis);
        (float otherMin, float otherMax) = other.Shadow(axis);
        return otherMin - max > reach || min - otherMax > reach;
    }

    private (float Min, float Max) Shadow(Vector2 axis)
    {
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int i = 0; i < corners; i++)
        {
            float p = Vector2.Dot(Corner(i), axis);
            min = Math.Min(min, p);
            max = Math.Max(max, p);
        }
        return (min, max);
    }
}
