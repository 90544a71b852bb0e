using System.Numerics;
using Quadspin.Engine.Core;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// Puts shapes into raylib's batch for the <see cref="EdgeShader"/>: a rounded box, disc or ring as
/// a few triangles a little larger than the shape, whose pixels the shader covers by distance to
/// the edge; a triangle with a soft strip a pixel wide along its sides. Everything goes in as
/// triangles, so the shapes of a frame share raylib's draw calls, and nothing is allocated. Raylib
/// keeps only triangles that are counter-clockwise as seen, so each one is put in that way round.
/// </summary>
internal static class ShapePen
{
    // How far past the edge, in pixels, the triangles reach: room for the edge's soft half pixel.
    private const float MARGIN_PIXELS = 1.5f;
    // The least corner a box is drawn with, in pixels: square to the eye, and the shader needs one.
    private const float LEAST_CORNER_PIXELS = 0.25f;
    // A box's band stays below this many corner radii (the shader tells boxes from discs by it).
    private const float MOST_BAND_IN_CORNERS = 400f;

    public static EdgeShader? Shader { get; set; }

    /// <summary>
    /// A box of half size <paramref name="half"/> round the frame's origin with corners rounded by
    /// <paramref name="radius"/>, in its own plane; filled when <paramref name="band"/> is 0, else
    /// the band that wide inside its edge. Its colour goes from its own top to its bottom, or with
    /// <paramref name="downWindow"/> from its highest point on the window to its lowest, however it is turned.
    /// </summary>
    public static void Box(ShapeFrame frame, Vector2 half, float radius, float band, Rgba top, Rgba bottom, bool downWindow = false)
    {
        if ((top.A == 0 && bottom.A == 0) || !Margins(frame, out float mx, out float my))
        {
            return;
        }

        float least = LEAST_CORNER_PIXELS * MathF.Max(mx, my) / MARGIN_PIXELS;
        float r = Math.Min(Math.Min(half.X, half.Y), MathF.Max(radius, MathF.Max(least, band / MOST_BAND_IN_CORNERS)));
        var reach = new Vector2(half.X + mx, half.Y + my);
        var centre = new Vector2(half.X - r, half.Y - r);
        float kind = band / r;
        // Four quarters, each folded onto the top right one. A band leaves the middle out: only
        // the strips along the straight edges and the corner's block are drawn, so a large
        // outlined panel costs its outline only.
        float innerX = half.X - band - mx;
        float innerY = half.Y - band - my;
        bool hollow = band > 0f && innerX > 0f && innerY > 0f;
        var straight = new Vector2(Math.Min(innerX, centre.X), Math.Min(innerY, centre.Y));
        float drop = downWindow && top != bottom ? Drop(frame, half) : 0f;
        Begin(hollow ? 24 : 8);
        for (int q = 0; q < 4; q++)
        {
            var sign = new Vector2(q is 0 or 3 ? 1f : -1f, q < 2 ? 1f : -1f);
            var fold = new BoxFold(frame, sign, centre, r, half.Y, drop, top, bottom, kind);
            if (hollow)
            {
                fold.Rect(new Vector2(innerX, 0f), new Vector2(reach.X, straight.Y));
                fold.Rect(new Vector2(0f, innerY), new Vector2(straight.X, reach.Y));
                fold.Rect(straight, reach);
            }
            else
            {
                fold.Rect(Vector2.Zero, reach);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// A disc of <paramref name="radius"/> round the frame's origin: filled when <paramref name="band"/>
    /// is 0, the band that wide inside its rim when above 0, and below 0 a band that wide whose
    /// colour fades in from nothing at its inner edge to full at the rim.
    /// </summary>
    public static void Disc(ShapeFrame frame, float radius, float band, Rgba color)
    {
        if (color.A == 0 || radius <= 0f || !Margins(frame, out float mx, out float my))
        {
            return;
        }

        DiscSquare(frame, radius, mx, my, EdgeShader.DISC + Math.Clamp(band / radius, -1f, 1f), color);
    }

    /// <summary>
    /// A ball's lit spot over the disc of <paramref name="radius"/> round the frame's origin: full
    /// colour at <paramref name="spot"/> (in radii from the centre), fading to nothing at the rim.
    /// </summary>
    public static void Shine(ShapeFrame frame, float radius, Vector2 spot, Rgba color)
    {
        if (color.A == 0 || radius <= 0f || !Margins(frame, out float mx, out float my))
        {
            return;
        }

        DiscSquare(frame, radius, mx, my, EdgeShader.Shine(spot), color);
    }

    /// <summary>The square round a disc, with room for its soft edge, filled as <paramref name="kind"/> says.</summary>
    private static void DiscSquare(ShapeFrame frame, float radius, float mx, float my, float kind, Rgba color)
    {
        float rx = radius + mx;
        float ry = radius + my;
        Begin(2);
        DiscTriangle(frame, new Vector2(-rx, ry), new Vector2(rx, ry), new Vector2(rx, -ry), radius, kind, color);
        DiscTriangle(frame, new Vector2(-rx, ry), new Vector2(rx, -ry), new Vector2(-rx, -ry), radius, kind, color);
        Rlgl.End();
    }

    /// <summary>
    /// A ring between two radii over <paramref name="sweep"/> radians from <paramref name="start"/>,
    /// counter-clockwise in its plane, cut into <paramref name="segments"/> pieces; its round edges are smooth.
    /// </summary>
    public static void Arc(ShapeFrame frame, float inner, float outer, float start, float sweep, int segments, Rgba color)
    {
        if (color.A == 0 || outer <= 0f || !Margins(frame, out float mx, out float my))
        {
            return;
        }
        if (MathF.Abs(sweep) >= 2f * MathF.PI - 1e-4f)
        {
            Disc(frame, outer, inner <= 0f ? 0f : outer - inner, color);
            return;
        }

        float kind = EdgeShader.DISC + (inner <= 0f ? 0f : (outer - inner) / outer);
        float margin = MathF.Max(mx, my);
        float from = MathF.Max(0f, inner - margin);
        // The outer points lie on a circle a little larger, so that the chords stay outside the arc.
        float to = (outer + margin) / MathF.Cos(MathF.Abs(sweep) / segments / 2f);
        float step = sweep / segments;
        Begin(2 * segments);
        Vector2 in0 = Curves.OnCircle(from, start);
        Vector2 out0 = Curves.OnCircle(to, start);
        for (int i = 1; i <= segments; i++)
        {
            Vector2 in1 = Curves.OnCircle(from, start + step * i);
            Vector2 out1 = Curves.OnCircle(to, start + step * i);
            DiscTriangle(frame, in0, out0, out1, outer, kind, color);
            DiscTriangle(frame, in0, out1, in1, outer, kind, color);
            (in0, out0) = (in1, out1);
        }
        Rlgl.End();
    }

    /// <summary>
    /// A filled triangle of one colour, corners on screen: drawn half a pixel smaller, with a strip
    /// a pixel wide round it that fades out, so its sides are as smooth as the round shapes' edges.
    /// </summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        float area = Cross(b - a, c - a);
        if (color.A == 0 || MathF.Abs(area) < 1e-3f)
        {
            return;
        }
        if (area > 0f)
        {
            (b, c) = (c, b);
        }

        Vector2 nab = Inward(a, b);
        Vector2 nbc = Inward(b, c);
        Vector2 nca = Inward(c, a);
        Vector2 ia = Pushed(a, nca, nab, -0.5f);
        Vector2 ib = Pushed(b, nab, nbc, -0.5f);
        Vector2 ic = Pushed(c, nbc, nca, -0.5f);
        Vector2 oa = Pushed(a, nca, nab, 0.5f);
        Vector2 ob = Pushed(b, nab, nbc, 0.5f);
        Vector2 oc = Pushed(c, nbc, nca, 0.5f);
        Rgba clear = color.WithAlpha(0);
        Begin(7);
        Plain(ia, color, ib, color, ic, color);
        PlainQuad(ia, color, oa, clear, ob, clear, ib, color);
        PlainQuad(ib, color, ob, clear, oc, clear, ic, color);
        PlainQuad(ic, color, oc, clear, oa, clear, ia, color);
        Rlgl.End();
    }

    /// <summary>Starts a run of at most <paramref name="triangles"/> triangles.</summary>
    public static void Begin(int triangles)
    {
        Shader?.Use();
        Rlgl.CheckRenderBatchLimit(3 * triangles);
        Rlgl.Begin((int)DrawMode.Triangles);
    }

    public static void End() => Rlgl.End();

    /// <summary>A triangle of the run, corners on screen, its colour blended between them; its sides are not smoothed.</summary>
    public static void Plain(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc) =>
        Triangle(a, ca, Vector2.Zero, b, cb, Vector2.Zero, c, cc, Vector2.Zero, EdgeShader.PLAIN);

    /// <summary>Two triangles of the run filling a b c d, given in order around it.</summary>
    public static void PlainQuad(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc, Vector2 d, Rgba cd)
    {
        Plain(a, ca, b, cb, c, cc);
        Plain(a, ca, c, cc, d, cd);
    }

    /// <summary>The margin in the shape's own units along each of its axes; false for a shape squashed flat.</summary>
    private static bool Margins(ShapeFrame frame, out float mx, out float my)
    {
        float sx = frame.AxisX.Length();
        float sy = frame.AxisY.Length();
        mx = sx > 1e-4f ? MARGIN_PIXELS / sx : 0f;
        my = sy > 1e-4f ? MARGIN_PIXELS / sy : 0f;
        return sx > 1e-4f && sy > 1e-4f;
    }

    /// <summary>
    /// One quarter of a box, folded onto the top right one: rectangles of it go in with their colour
    /// by height (its own, or on the window when <paramref name="drop"/>, its reach down the window, is above 0)
    /// and their place from the corner's centre.
    /// </summary>
    private readonly struct BoxFold(ShapeFrame frame, Vector2 sign, Vector2 centre, float r, float hy, float drop, Rgba top, Rgba bottom, float kind)
    {
        public void Rect(Vector2 from, Vector2 to)
        {
            Corner(from, out Vector2 sa, out Rgba ca, out Vector2 ua);
            Corner(new Vector2(to.X, from.Y), out Vector2 sb, out Rgba cb, out Vector2 ub);
            Corner(to, out Vector2 sc, out Rgba cc, out Vector2 uc);
            Corner(new Vector2(from.X, to.Y), out Vector2 sd, out Rgba cd, out Vector2 ud);
            Triangle(sa, ca, ua, sb, cb, ub, sc, cc, uc, kind);
            Triangle(sa, ca, ua, sc, cc, uc, sd, cd, ud, kind);
        }

        private void Corner(Vector2 folded, out Vector2 screen, out Rgba color, out Vector2 uv)
        {
            var local = new Vector2(folded.X * sign.X, folded.Y * sign.Y);
            screen = frame.ToScreen(local);
            color = Shade(frame, hy, drop, local, top, bottom);
            uv = (folded - centre) / r;
        }
    }

    /// <summary>
    /// The colour of a box of half size <paramref name="half"/> at <paramref name="local"/> in its
    /// plane, from <paramref name="top"/> at its top to <paramref name="bottom"/> at its bottom, or
    /// with <paramref name="downWindow"/> from its highest point on the window to its lowest.
    /// </summary>
    public static Rgba ShadeAt(ShapeFrame frame, Vector2 half, Vector2 local, Rgba top, Rgba bottom, bool downWindow) =>
        Shade(frame, half.Y, downWindow ? Drop(frame, half) : 0f, local, top, bottom);

    // How far a box reaches up and down the window from its centre. Colours by the window's height
    // are linear in the corners' places, so the batch blends them exactly down the window.
    private static float Drop(ShapeFrame frame, Vector2 half) => MathF.Abs(frame.AxisX.Y) * half.X + MathF.Abs(frame.AxisY.Y) * half.Y;

    private static Rgba Shade(ShapeFrame frame, float hy, float drop, Vector2 local, Rgba top, Rgba bottom)
    {
        if (top == bottom)
        {
            return top;
        }
        float down = drop > 0f ? (frame.ToScreen(local).Y - frame.Origin.Y + drop) / (2f * drop) : (hy - local.Y) / (2f * hy);
        return Rgba.Lerp(top, bottom, Math.Clamp(down, 0f, 1f));
    }

    private static void DiscTriangle(ShapeFrame frame, Vector2 a, Vector2 b, Vector2 c, float radius, float kind, Rgba color) =>
        Triangle(frame.ToScreen(a), color, a / radius, frame.ToScreen(b), color, b / radius, frame.ToScreen(c), color, c / radius, kind);

    private static void Triangle(Vector2 sa, Rgba ca, Vector2 ua, Vector2 sb, Rgba cb, Vector2 ub, Vector2 sc, Rgba cc, Vector2 uc, float kind)
    {
        float cross = Cross(sb - sa, sc - sa);
        if (cross == 0f)
        {
            return;
        }
        if (cross > 0f)
        {
            (sb, cb, ub, sc, cc, uc) = (sc, cc, uc, sb, cb, ub);
        }

        Vertex(sa, ca, ua, kind);
        Vertex(sb, cb, ub, kind);
        Vertex(sc, cc, uc, kind);
    }

    // Corners are put in counter-clockwise as seen on a y-down screen, so inward is to the side's right there.
    private static Vector2 Inward(Vector2 from, Vector2 to)
    {
        var along = Vector2.Normalize(to - from);
        return new Vector2(along.Y, -along.X);
    }

    /// <summary>A corner moved so that both sides through it move out by <paramref name="pixels"/> (in when below 0; capped for sharp corners).</summary>
    private static Vector2 Pushed(Vector2 corner, Vector2 n1, Vector2 n2, float pixels)
    {
        float cos = Vector2.Dot(n1, n2);
        return corner - (n1 + n2) / MathF.Max(1f + cos, 0.25f) * pixels;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static void Vertex(Vector2 screen, Rgba c, Vector2 uv, float kind)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(screen.X, screen.Y, kind);
    }
}
