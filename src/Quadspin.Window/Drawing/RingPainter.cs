using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

/// <summary>Draws a ring or an arc of one, its angles counter-clockwise in the object's plane.</summary>
internal static class RingPainter
{
    public static void Draw(RingRenderer ring, ShapeFrame frame)
    {
        float inner = Math.Max(0f, Math.Min(ring.InnerRadius, ring.OuterRadius));
        float outer = Math.Max(ring.InnerRadius, ring.OuterRadius);
        float sweep = Math.Clamp(ring.EndAngle - ring.StartAngle, -360f, 360f);
        if (outer <= 0f || sweep == 0f || ring.Color.A == 0)
        {
            return;
        }

        int n = Curves.Segments(outer * frame.PixelsPerUnit, sweep, 4);
        ShapePen.Arc(frame, inner, outer, ring.StartAngle * MathF.PI / 180f, sweep * MathF.PI / 180f, n, ring.Color);
    }
}
