using System.Numerics;
using Quadspin.Engine.Core;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Draws a disc, its shading and its outline. A disc with a highlight is a ball: a lit spot
/// fades out from the highlight point to the rim and the rim is darkened a little, so it looks round.
/// </summary>
internal static class CirclePainter
{
    private const float RIM_SHADE_FROM = 0.78f;
    private const byte RIM_SHADE_ALPHA = 48;

    public static void Draw(CircleRenderer circle, ShapeFrame frame)
    {
        float radius = circle.Radius;
        if (radius <= 0f)
        {
            return;
        }

        // Under an outline the fill stops halfway into it, so that its soft edge lies under the
        // outline and none of it shows through the outline's own soft edge.
        float outline = circle.Outline.A > 0 && circle.OutlineWidth > 0f ? Math.Min(circle.OutlineWidth, radius) : 0f;
        ShapePen.Disc(frame, radius - outline / 2f, 0f, circle.Color);

        if (circle.Highlight.A > 0)
        {
            // The rim shade fades in from its inner edge to the rim (a band below zero fades in).
            Rgba shade = Rgba.Black.WithAlpha(RIM_SHADE_ALPHA);
            ShapePen.Disc(frame, radius, -(1f - RIM_SHADE_FROM) * radius, shade);
            Shine(frame, circle);
        }

        if (outline > 0f)
        {
            ShapePen.Disc(frame, radius, outline, circle.Outline);
        }
    }

    /// <summary>The lit spot: fading out from the highlight point along every line to the rim.</summary>
    private static void Shine(ShapeFrame frame, CircleRenderer circle)
    {
        Vector2 offset = circle.HighlightOffset;
        if (circle.LightStaysPut)
        {
            // Given on the window (y up): the same way in the disc's own plane, however it is turned.
            var onWindow = new Vector2(offset.X, -offset.Y);
            offset = new Vector2(Along(onWindow, frame.AxisX), Along(onWindow, frame.AxisY));
        }
        if (offset.Length() > 0.9f)
        {
            offset = Vector2.Normalize(offset) * 0.9f;
        }

        ShapePen.Shine(frame, circle.Radius, offset, circle.Highlight);
    }

    private static float Along(Vector2 v, Vector2 axis)
    {
        float length = axis.Length();
        return length > 1e-6f ? Vector2.Dot(v, axis) / length : 0f;
    }
}
