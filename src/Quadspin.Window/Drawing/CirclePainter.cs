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
    // Steps of the lit spot from the highlight point (0) to the rim (1), and how strong it is there.
    private static readonly float[] ShineStops = [0f, 0.22f, 0.5f, 1f];
    private static readonly float[] ShineStrength = [1f, 0.7f, 0.25f, 0f];

    private const float RIM_SHADE_FROM = 0.78f;
    private const byte RIM_SHADE_ALPHA = 48;

    // Kept between frames: the rim's points on screen, for the lit spot.
    private static Vector2[] rim = new Vector2[64];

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

    /// <summary>The lit spot: rings around the highlight point, stretched to meet the rim, fading outward to nothing there.</summary>
    private static void Shine(ShapeFrame frame, CircleRenderer circle)
    {
        float radius = circle.Radius;
        int n = Curves.Segments(radius * frame.PixelsPerUnit, 360f, 24);
        if (rim.Length < n + 1)
        {
            rim = new Vector2[Math.Max(n + 1, 2 * rim.Length)];
        }
        for (int i = 0; i < n; i++)
        {
            rim[i] = frame.ToScreen(Curves.OnCircle(radius, 2f * MathF.PI * i / n));
        }
        rim[n] = rim[0];

        Vector2 offset = circle.HighlightOffset;
        if (offset.Length() > 0.9f)
        {
            offset = Vector2.Normalize(offset) * 0.9f;
        }

        Vector2 spot = frame.ToScreen(offset * radius);
        Rgba light = circle.Highlight;
        ShapePen.Begin(n * (2 * ShineStops.Length - 3));
        for (int s = 0; s + 1 < ShineStops.Length; s++)
        {
            Rgba inner = light.WithAlpha((byte)(light.A * ShineStrength[s]));
            Rgba outer = light.WithAlpha((byte)(light.A * ShineStrength[s + 1]));
            for (int i = 0; i < n; i++)
            {
                Vector2 r0 = rim[i];
                Vector2 r1 = rim[i + 1];
                var o0 = Vector2.Lerp(spot, r0, ShineStops[s + 1]);
                var o1 = Vector2.Lerp(spot, r1, ShineStops[s + 1]);
                if (s == 0)
                {
                    ShapePen.Plain(spot, inner, o0, outer, o1, outer);
                    continue;
                }
                var i0 = Vector2.Lerp(spot, r0, ShineStops[s]);
                var i1 = Vector2.Lerp(spot, r1, ShineStops[s]);
                ShapePen.PlainQuad(i0, inner, o0, outer, o1, outer, i1, inner);
            }
        }
        ShapePen.End();
    }
}
