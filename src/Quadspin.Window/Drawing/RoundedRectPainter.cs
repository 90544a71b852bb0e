using System.Numerics;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws a rounded rectangle that turns and scales with its object: filled, shaded top to bottom
/// when it has a bottom colour, and outlined by a band just inside the edge.
/// </summary>
internal static class RoundedRectPainter
{
    public static void Draw(RoundedRectRenderer rect, ShapeFrame frame)
    {
        Vector2 half = rect.Size / 2f;
        if (half.X <= 0f || half.Y <= 0f)
        {
            return;
        }

        float radius = Math.Clamp(rect.CornerRadius, 0f, Math.Min(half.X, half.Y));
        ShapePen.Box(frame, half, radius, 0f, rect.Color, rect.BottomColor.A > 0 ? rect.BottomColor : rect.Color);

        float width = Math.Min(rect.OutlineWidth, Math.Min(half.X, half.Y));
        if (rect.Outline.A > 0 && width > 0f)
        {
            ShapePen.Box(frame, half, radius, width, rect.Outline, rect.Outline);
        }
    }
}
