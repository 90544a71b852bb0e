using System.Numerics;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

internal static class TrianglePainter
{
    public static void Draw(TriangleRenderer triangle, ShapeFrame frame)
    {
        if (triangle.Color.A == 0)
        {
            return;
        }

        Vector2[] p = TrianglePen.Points(3);
        p[0] = frame.ToScreen(triangle.A);
        p[1] = frame.ToScreen(triangle.B);
        p[2] = frame.ToScreen(triangle.C);
        TrianglePen.Polygon(3, triangle.Color);
    }
}
