using System.Numerics;
using Quadspin.Engine.Core;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Puts coloured triangles in screen pixels into raylib's batch. Each corner has its own colour,
/// so gradients come for free; the corners are put in the order raylib keeps (counter-clockwise
/// as seen), whatever order the caller gives.
/// </summary>
internal static class TrianglePen
{
    public static void Begin(int triangles)
    {
        Rlgl.CheckRenderBatchLimit(triangles * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
    }

    public static void End() => Rlgl.End();

    public static void Triangle(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f)
        {
            return;
        }

        Vertex(a, ca);
        // Screen y points down: a positive cross is clockwise as seen, so swap the last two.
        if (cross > 0f)
        {
            Vertex(c, cc);
            Vertex(b, cb);
        }
        else
        {
            Vertex(b, cb);
            Vertex(c, cc);
        }
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => Triangle(a, color, b, color, c, color);

    /// <summary>Two triangles filling the four-sided shape a b c d, given in order around it.</summary>
    public static void Quad(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc, Vector2 d, Rgba cd)
    {
        Triangle(a, ca, b, cb, c, cc);
        Triangle(a, ca, c, cc, d, cd);
    }

    private static void Vertex(Vector2 p, Rgba c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
