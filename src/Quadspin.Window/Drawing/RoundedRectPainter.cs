using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws a rounded rectangle that turns and scales with its object: its edge is cut into points,
/// filled as a fan from the centre, shaded top to bottom when it has a bottom colour, and
/// outlined by a band just inside the edge.
/// </summary>
internal static class RoundedRectPainter
{
    public static void Draw(RoundedRectRenderer rect, ShapeFrame frame)
    {
        float hx = rect.Size.X / 2f;
        float hy = rect.Size.Y / 2f;
        if (hx <= 0f || hy <= 0f)
        {
            return;
        }

        float radius = Math.Clamp(rect.CornerRadius, 0f, Math.Min(hx, hy));
        int perCorner = radius <= 0f ? 1 : Curves.Segments(radius * frame.PixelsPerUnit, 90f, 2);
        Vector2[] edge = Edge(hx, hy, radius, perCorner);

        if (rect.Color.A > 0 || rect.BottomColor.A > 0)
        {
            Vector2 centre = frame.ToScreen(Vector2.Zero);
            Rgba centreColor = Shade(rect, 0f, hy);
            TrianglePen.Begin(edge.Length);
            for (int i = 0; i < edge.Length; i++)
            {
                Vector2 a = edge[i];
                Vector2 b = edge[(i + 1) % edge.Length];
                TrianglePen.Triangle(centre, centreColor, frame.ToScreen(a), Shade(rect, a.Y, hy), frame.ToScreen(b), Shade(rect, b.Y, hy));
            }
            TrianglePen.End();
        }

        float width = Math.Min(rect.OutlineWidth, Math.Min(hx, hy));
        if (rect.Outline.A > 0 && width > 0f)
        {
            Vector2[] inner = Edge(hx - width, hy - width, Math.Max(0f, radius - width), perCorner);
            Rgba c = rect.Outline;
            TrianglePen.Begin(2 * edge.Length);
            for (int i = 0; i < edge.Length; i++)
            {
                int j = (i + 1) % edge.Length;
                TrianglePen.Quad(frame.ToScreen(inner[i]), c, frame.ToScreen(edge[i]), c, frame.ToScreen(edge[j]), c, frame.ToScreen(inner[j]), c);
            }
            TrianglePen.End();
        }
    }

    /// <summary>
    /// Points around the edge, counter-clockwise from the right end of the top-right corner.
    /// Every call with the same count per corner gives the same number of points, so an inner
    /// and an outer edge can be joined point by point.
    /// </summary>
    private static Vector2[] Edge(float hx, float hy, float radius, int perCorner)
    {
        var points = new Vector2[4 * (perCorner + 1)];
        Vector2[] corners = [new(hx - radius, hy - radius), new(-hx + radius, hy - radius), new(-hx + radius, -hy + radius), new(hx - radius, -hy + radius)];
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i <= perCorner; i++)
            {
                float angle = (c + (float)i / perCorner) * MathF.PI / 2f;
                points[k++] = corners[c] + Curves.OnCircle(radius, angle);
            }
        }
        return points;
    }

    private static Rgba Shade(RoundedRectRenderer rect, float y, float hy)
    {
        if (rect.BottomColor.A == 0)
        {
            return rect.Color;
        }

        return Rgba.Lerp(rect.Color, rect.BottomColor, (hy - y) / (2f * hy));
    }
}
