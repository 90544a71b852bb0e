using System.Numerics;
using Quadspin.Engine.Core;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Puts coloured shapes in screen pixels into raylib's batch, from point buffers that are kept
/// between frames. A shape of one colour (a convex polygon or a strip) goes in with one native call;
/// a shape whose colour changes across it goes in triangle by triangle, the colour set again only
/// where it changes. Everything is drawn as triangles, so the shapes of a frame share raylib's draw
/// calls. Raylib keeps only triangles that are counter-clockwise as seen, so every shape is put in
/// that way round, whatever way its points run.
/// </summary>
internal static class TrianglePen
{
    private static Vector2[] points = new Vector2[256];
    private static Vector2[] zigzag = new Vector2[256];
    private static Rgba lastColor;
    private static bool colorSet;

    /// <summary>The kept buffer, with room for at least <paramref name="count"/> points; fill it, then draw from it.</summary>
    public static Vector2[] Points(int count)
    {
        if (points.Length < count)
        {
            points = new Vector2[Math.Max(count, 2 * points.Length)];
        }

        return points;
    }

    /// <summary>A filled convex polygon from the buffer: its corners in order around it, not closed.</summary>
    public static void Polygon(int count, Rgba color)
    {
        if (count < 3 || color.A == 0)
        {
            return;
        }
        if (zigzag.Length < points.Length)
        {
            zigzag = new Vector2[points.Length];
        }
        // A convex polygon is a strip that runs from both ends of its corners towards the middle.
        int front = 0;
        int back = count - 1;
        for (int k = 0; k < count; k++)
        {
            zigzag[k] = k % 2 == 0 ? points[front++] : points[back--];
        }

        (points, zigzag) = (zigzag, points);
        Strip(count, color);
    }

    /// <summary>A filled strip from the buffer: pairs of points across it (inner, outer), pair after pair along it.</summary>
    public static unsafe void Strip(int count, Rgba color)
    {
        if (count < 3 || color.A == 0)
        {
            return;
        }

        float area = 0f;
        for (int k = 0; k + 2 < count; k++)
        {
            float cross = Cross(points[k + 1] - points[k], points[k + 2] - points[k]);
            area += k % 2 == 0 ? cross : -cross;
        }
        if (area == 0f)
        {
            return;
        }
        // Screen y points down: a positive area is clockwise as seen; swapping each pair turns every triangle round.
        if (area > 0f)
        {
            for (int k = 0; k + 1 < count; k += 2)
            {
                (points[k], points[k + 1]) = (points[k + 1], points[k]);
            }
        }

        fixed (Vector2* p = points)
        {
            Raylib.DrawTriangleStrip(p, count, color.ToRaylib());
        }
    }

    /// <summary>Starts a run of at most <paramref name="triangles"/> triangles of several colours.</summary>
    public static void Begin(int triangles)
    {
        Rlgl.CheckRenderBatchLimit(3 * triangles);
        Rlgl.Begin((int)DrawMode.Triangles);
        colorSet = false;
    }

    public static void End() => Rlgl.End();

    public static void Triangle(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc)
    {
        float cross = Cross(b - a, c - a);
        if (cross == 0f)
        {
            return;
        }
        if (cross > 0f)
        {
            (b, cb, c, cc) = (c, cc, b, cb);
        }
        // Any turn of the corners keeps the triangle the same way round: start where the colour
        // needs setting least often.
        int first = 0;
        int fewest = Changes(ca, cb, cc);
        if (Changes(cb, cc, ca) < fewest)
        {
            first = 1;
            fewest = Changes(cb, cc, ca);
        }
        if (Changes(cc, ca, cb) < fewest)
        {
            first = 2;
        }

        switch (first)
        {
            case 0:
                Vertex(a, ca);
                Vertex(b, cb);
                Vertex(c, cc);
                break;
            case 1:
                Vertex(b, cb);
                Vertex(c, cc);
                Vertex(a, ca);
                break;
            default:
                Vertex(c, cc);
                Vertex(a, ca);
                Vertex(b, cb);
                break;
        }
    }

    /// <summary>Two triangles filling the four-sided shape a b c d, given in order around it.</summary>
    public static void Quad(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc, Vector2 d, Rgba cd)
    {
        Triangle(a, ca, b, cb, c, cc);
        Triangle(a, ca, c, cc, d, cd);
    }

    private static int Changes(Rgba first, Rgba second, Rgba third) =>
        (colorSet && first == lastColor ? 0 : 1) + (second == first ? 0 : 1) + (third == second ? 0 : 1);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static void Vertex(Vector2 p, Rgba c)
    {
        if (!colorSet || c != lastColor)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            lastColor = c;
            colorSet = true;
        }

        Rlgl.Vertex2f(p.X, p.Y);
    }
}
