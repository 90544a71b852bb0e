using System.Numerics;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws a rounded rectangle that turns and scales with its object: filled, shaded top to bottom
/// (of itself, or of the window when its light stays put) when it has a bottom colour, and
/// outlined by a band just inside the edge.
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
        float width = rect.Outline.A > 0 ? Math.Clamp(rect.OutlineWidth, 0f, Math.Min(half.X, half.Y)) : 0f;
        // Under an outline the fill stops halfway into it, so that its soft edge lies under the
        // outline and none of it shows through the outline's own soft edge.
        float inset = width / 2f;
        ShapePen.Box(frame, half - new Vector2(inset, inset), Math.Max(0f, radius - inset), 0f, rect.Color,
            rect.BottomColor.A > 0 ? rect.BottomColor : rect.Color, rect.LightStaysPut);

        if (width > 0f)
        {
            ShapePen.Box(frame, half, radius, width, rect.Outline, rect.Outline);
        }
    }
}
