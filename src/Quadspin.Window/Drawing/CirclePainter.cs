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

    public static void Draw(CircleRenderer circle, ShapeFrame frame)
    {
        float radius = circle.Radius;
        if (radius <= 0f)
        {
            return;
        }

        int n = Curves.Segments(radius * frame.PixelsPerUnit, 360f, 24);
        Vector2[] rim = RimPoints(frame, radius, n);
        Vector2 centre = frame.ToScreen(Vector2.Zero);

        if (circle.Color.A > 0)
        {
            Fan(centre, circle.Color, rim, circle.Color);
        }

        if (circle.Highlight.A > 0)
        {
            Band(frame, radius, n, RIM_SHADE_FROM, 1f, Rgba.Black.WithAlpha(0), Rgba.Black.WithAlpha(RIM_SHADE_ALPHA));
            Shine(frame, circle, rim);
        }

        if (circle.Outline.A > 0 && circle.OutlineWidth > 0f)
        {
            float inner = Math.Max(0f, 1f - circle.OutlineWidth / radius);
            Band(frame, radius, n, inner, 1f, circle.Outline, circle.Outline);
        }
    }

    private static Vector2[] RimPoints(ShapeFrame frame, float radius, int n)
    {
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            points[i] = frame.ToScreen(Curves.OnCircle(radius, 2f * MathF.PI * i / n));
        }

        return points;
    }

    private static void Fan(Vector2 centre, Rgba centreColor, Vector2[] rim, Rgba rimColor)
    {
        TrianglePen.Begin(rim.Length);
        for (int i = 0; i < rim.Length; i++)
        {
            TrianglePen.Triangle(centre, centreColor, rim[i], rimColor, rim[(i + 1) % rim.Length], rimColor);
        }

        TrianglePen.End();
    }

    /// <summary>The ring between two fractions of the radius, its colour going from the inner to the outer edge.</summary>
    private static void Band(ShapeFrame frame, float radius, int n, float from, float to, Rgba innerColor, Rgba outerColor)
    {
        TrianglePen.Begin(2 * n);
        for (int i = 0; i < n; i++)
        {
            float a0 = 2f * MathF.PI * i / n;
            float a1 = 2f * MathF.PI * (i + 1) / n;
            TrianglePen.Quad(
                frame.ToScreen(Curves.OnCircle(radius * from, a0)), innerColor,
                frame.ToScreen(Curves.OnCircle(radius * to, a0)), outerColor,
                frame.ToScreen(Curves.OnCircle(radius * to, a1)), outerColor,
                frame.ToScreen(Curves.OnCircle(radius * from, a1)), innerColor);
        }
        TrianglePen.End();
    }

    /// <summary>The lit spot: rings around the highlight point, stretched to meet the rim, fading outward.</summary>
    private static void Shine(ShapeFrame frame, CircleRenderer circle, Vector2[] rim)
    {
        Vector2 offset = circle.HighlightOffset;
        if (offset.Length() > 0.9f)
        {
            offset = Vector2.Normalize(offset) * 0.9f;
        }

        Vector2 spot = frame.ToScreen(offset * circle.Radius);
        Rgba light = circle.Highlight;
        int n = rim.Length;
        TrianglePen.Begin(n * (2 * ShineStops.Length - 3));
        for (int s = 0; s + 1 < ShineStops.Length; s++)
        {
            Rgba inner = light.WithAlpha((byte)(light.A * ShineStrength[s]));
            Rgba outer = light.WithAlpha((byte)(light.A * ShineStrength[s + 1]));
            for (int i = 0; i < n; i++)
            {
                Vector2 r0 = rim[i];
                Vector2 r1 = rim[(i + 1) % n];
                var o0 = Vector2.Lerp(spot, r0, ShineStops[s + 1]);
                var o1 = Vector2.Lerp(spot, r1, ShineStops[s + 1]);
                if (s == 0)
                {
                    TrianglePen.Triangle(spot, inner, o0, outer, o1, outer);
                    continue;
                }
                var i0 = Vector2.Lerp(spot, r0, ShineStops[s]);
                var i1 = Vector2.Lerp(spot, r1, ShineStops[s]);
                TrianglePen.Quad(i0, inner, o0, outer, o1, outer, i1, inner);
            }
        }
        TrianglePen.End();
    }
}
