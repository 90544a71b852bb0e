using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

internal static class TrianglePainter
{
    public static void Draw(TriangleRenderer triangle, ShapeFrame frame) =>
        ShapePen.Triangle(frame.ToScreen(triangle.A), frame.ToScreen(triangle.B), frame.ToScreen(triangle.C), triangle.Color);
}
