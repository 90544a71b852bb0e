using System.Numerics;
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
        float start = ring.StartAngle * MathF.PI / 180f;
        float step = sweep * MathF.PI / 180f / n;
        Vector2[] p = TrianglePen.Points(2 * (n + 1));
        for (int i = 0; i <= n; i++)
        {
            Vector2 along = Curves.OnCircle(1f, start + step * i);
            p[2 * i] = frame.ToScreen(along * inner);
            p[2 * i + 1] = frame.ToScreen(along * outer);
        }
        TrianglePen.Strip(2 * (n + 1), ring.Color);
    }
}
