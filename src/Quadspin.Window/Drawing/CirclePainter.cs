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

    // Kept between frames: the rim's directions from the centre and its points on screen.
    private static Vector2[] directions = new Vector2[64];
    private static Vector2[] rim = new Vector2[64];

    public static void Draw(CircleRenderer circle, ShapeFrame frame)
    {
        float radius = circle.Radius;
        if (radius <= 0f)
        {
            return;
        }

        int n = Curves.Segments(radius * frame.PixelsPerUnit, 360f, 24);
        RimPoints(frame, radius, n);

        if (circle.Color.A > 0)
        {
            Array.Copy(rim, TrianglePen.Points(n), n);
            TrianglePen.Polygon(n, circle.Color);
        }

        if (circle.Highlight.A > 0)
        {
            Band(frame, radius, n, RIM_SHADE_FROM, 1f, Rgba.Black.WithAlpha(0), Rgba.Black.WithAlpha(RIM_SHADE_ALPHA));
            Shine(frame, circle, n);
        }

        if (circle.Outline.A > 0 && circle.OutlineWidth > 0f)
        {
            float inner = Math.Max(0f, 1f - circle.OutlineWidth / radius);
            Band(frame, radius, n, inner, 1f, circle.Outline, circle.Outline);
        }
    }

    /// <summary>Fills the rim's n points on screen, and the first again after them.</summary>
    private static void RimPoints(ShapeFrame frame, float radius, int n)
    {
        if (directions.Length < n + 1)
        {
            directions = new Vector2[Math.Max(n + 1, 2 * directions.Length)];
            rim = new Vector2[directions.Length];
        }

        for (int i = 0; i < n; i++)
        {
            directions[i] = Curves.OnCircle(1f, 2f * MathF.PI * i / n);
            rim[i] = frame.ToScreen(directions[i] * radius);
        }
        directions[n] = directions[0];
        rim[n] = rim[0];
    }

    /// <summary>The ring between two fractions of the radius, its colour going from the inner to the outer edge.</summary>
    private static void Band(ShapeFrame frame, float radius, int n, float from, float to, Rgba innerColor, Rgba outerColor)
    {
        if (innerColor == outerColor)
        {
            Vector2[] p = TrianglePen.Points(2 * (n + 1));
            for (int i = 0; i <= n; i++)
            {
                p[2 * i] = frame.ToScreen(directions[i] * (radius * from));
                p[2 * i + 1] = frame.ToScreen(directions[i] * (radius * to));
            }
            TrianglePen.Strip(2 * (n + 1), innerColor);
            return;
        }

        TrianglePen.Begin(2 * n);
        Vector2 in0 = frame.ToScreen(directions[0] * (radius * from));
        Vector2 out0 = frame.ToScreen(directions[0] * (radius * to));
        for (int i = 0; i < n; i++)
        {
            Vector2 in1 = frame.ToScreen(directions[i + 1] * (radius * from));
            Vector2 out1 = frame.ToScreen(directions[i + 1] * (radius * to));
            TrianglePen.Quad(in0, innerColor, out0, outerColor, out1, outerColor, in1, innerColor);
            in0 = in1;
            out0 = out1;
        }
        TrianglePen.End();
    }

    /// <summary>The lit spot: rings around the highlight point, stretched to meet the rim, fading outward.</summary>
    private static void Shine(ShapeFrame frame, CircleRenderer circle, int n)
    {
        Vector2 offset = circle.HighlightOffset;
        if (offset.Length() > 0.9f)
        {
            offset = Vector2.Normalize(offset) * 0.9f;
        }

        Vector2 spot = frame.ToScreen(offset * circle.Radius);
        Rgba light = circle.Highlight;
        TrianglePen.Begin(n * (2 * ShineStops.Length - 3));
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
