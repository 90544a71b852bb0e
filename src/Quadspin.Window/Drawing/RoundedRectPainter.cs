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
    // Kept between frames: the outer and inner edge in the object's plane.
    private static Vector2[] edge = new Vector2[64];
    private static Vector2[] innerEdge = new Vector2[64];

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
        int count = 4 * (perCorner + 1);
        if (edge.Length < count)
        {
            edge = new Vector2[Math.Max(count, 2 * edge.Length)];
            innerEdge = new Vector2[edge.Length];
        }
        Edge(edge, hx, hy, radius, perCorner);

        if (rect.BottomColor.A > 0)
        {
            Shaded(rect, frame, perCorner, hy);
        }
        else if (rect.Color.A > 0)
        {
            Vector2[] corners = TrianglePen.Points(count);
            for (int i = 0; i < count; i++)
            {
                corners[i] = frame.ToScreen(edge[i]);
            }
            TrianglePen.Polygon(count, rect.Color);
        }

        float width = Math.Min(rect.OutlineWidth, Math.Min(hx, hy));
        if (rect.Outline.A > 0 && width > 0f)
        {
            Edge(innerEdge, hx - width, hy - width, Math.Max(0f, radius - width), perCorner);
            Vector2[] strip = TrianglePen.Points(2 * (count + 1));
            for (int i = 0; i <= count; i++)
            {
                int j = i % count;
                strip[2 * i] = frame.ToScreen(innerEdge[j]);
                strip[2 * i + 1] = frame.ToScreen(edge[j]);
            }
            TrianglePen.Strip(2 * (count + 1), rect.Outline);
        }
    }

    /// <summary>
    /// Shaded top to bottom: bands across the shape between the left and right edge points of the
    /// same height, so each band's colour changes only from its top to its bottom.
    /// </summary>
    private static void Shaded(RoundedRectRenderer rect, ShapeFrame frame, int perCorner, float hy)
    {
        int corner = perCorner + 1;
        int levels = 2 * corner;
        TrianglePen.Begin(2 * (levels - 1));
        Level(0, perCorner, out Vector2 left, out Vector2 right);
        Rgba color = Shade(rect, left.Y, hy);
        for (int k = 1; k < levels; k++)
        {
            Level(k, perCorner, out Vector2 nextLeft, out Vector2 nextRight);
            Rgba nextColor = Shade(rect, nextLeft.Y, hy);
            TrianglePen.Quad(frame.ToScreen(left), color, frame.ToScreen(right), color,
                frame.ToScreen(nextRight), nextColor, frame.ToScreen(nextLeft), nextColor);
            (left, right, color) = (nextLeft, nextRight, nextColor);
        }
        TrianglePen.End();
    }

    /// <summary>
    /// The left and right edge points of level k, from the top (0) down: the top corners' points
    /// first, then the bottom corners'. A right corner's point and its mirror on the left lie at the same height.
    /// </summary>
    private static void Level(int k, int perCorner, out Vector2 left, out Vector2 right)
    {
        int corner = perCorner + 1;
        if (k < corner)
        {
            right = edge[perCorner - k];
            left = edge[corner + k];
        }
        else
        {
            int j = k - corner;
            right = edge[3 * corner + perCorner - j];
            left = edge[2 * corner + j];
        }
    }

    /// <summary>
    /// Points around the edge, counter-clockwise from the right end of the top-right corner.
    /// Every call with the same count per corner gives the same number of points, so an inner
    /// and an outer edge can be joined point by point.
    /// </summary>
    private static void Edge(Vector2[] points, float hx, float hy, float radius, int perCorner)
    {
        int k = 0;
        for (int c = 0; c < 4; c++)
        {
            Vector2 corner = new(c is 0 or 3 ? hx - radius : -hx + radius, c < 2 ? hy - radius : -hy + radius);
            for (int i = 0; i <= perCorner; i++)
            {
                float angle = (c + (float)i / perCorner) * MathF.PI / 2f;
                points[k++] = corner + Curves.OnCircle(radius, angle);
            }
        }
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
