using System.Numerics;
using Quadspin.Engine.Rendering;

namespace Quadspin.Window.Drawing.Cache;

/// <summary>
/// Tells how far a run of renderers has moved as one solid piece, turned and shifted but neither
/// stretched nor changed, and finds that move: a picture of that part can then be drawn turned and
/// shifted in its place, as the renderers themselves would be. A plain disc may keep its own
/// turn while the piece turns, as it looks the same either way; a ball may not, as its lit spot
/// shows its turn. A shape whose shading is laid out on the window, or that lies a world offset
/// from its object (a shadow), only shifts with the piece, never turns with it.
/// </summary>
internal static class RigidMotion
{
    // How far a unit step may stray from a pure turn, and a shape's origin from where the move puts it, in pixels.
    private const float TURN_TOLERANCE = 0.002f;
    private const float PLACE_TOLERANCE = 0.05f;

    /// <summary>
    /// How many looks from the start of <paramref name="from"/> the move found takes to the ones at
    /// the same places in <paramref name="to"/>, as screen point to screen point; 0 when none.
    /// </summary>
    public static int Prefix(List<RendererLook> from, List<RendererLook> to, out Matrix3x2 move) => Prefix(from, 0, to, 0, out move);

    /// <summary>
    /// How many looks from <paramref name="fromStart"/> in <paramref name="from"/> the move found takes
    /// to the ones from <paramref name="toStart"/> in <paramref name="to"/>, in order; 0 when none.
    /// </summary>
    public static int Prefix(List<RendererLook> from, int fromStart, List<RendererLook> to, int toStart, out Matrix3x2 move)
    {
        move = Matrix3x2.Identity;
        int count = Math.Min(from.Count - fromStart, to.Count - toStart);
        if (count <= 0)
        {
            return 0;
        }
        // The piece's turn is read from the first renderer whose own turn shows.
        int guide = 0;
        while (guide < count - 1 && Symmetric(from[fromStart + guide]))
        {
            guide++;
        }
        if (!TryTurn(from[fromStart + guide].Frame, to[toStart + guide].Frame, out move))
        {
            return 0;
        }

        for (int i = 0; i < count; i++)
        {
            if (!Moved(from[fromStart + i], to[toStart + i], move))
            {
                return i;
            }
        }
        return count;
    }

    /// <summary>The pure turn and shift that takes <paramref name="r"/>'s plane to <paramref name="f"/>'s.</summary>
    private static bool TryTurn(ShapeFrame r, ShapeFrame f, out Matrix3x2 move)
    {
        move = Matrix3x2.Identity;
        float det = r.AxisX.X * r.AxisY.Y - r.AxisY.X * r.AxisX.Y;
        if (MathF.Abs(det) < 1e-6f)
        {
            return false;
        }

        float a = (f.AxisX.X * r.AxisY.Y - f.AxisY.X * r.AxisX.Y) / det;
        float b = (f.AxisY.X * r.AxisX.X - f.AxisX.X * r.AxisY.X) / det;
        float c = (f.AxisX.Y * r.AxisY.Y - f.AxisY.Y * r.AxisX.Y) / det;
        float d = (f.AxisY.Y * r.AxisX.X - f.AxisX.Y * r.AxisY.X) / det;
        // Unit columns at right angles, not mirrored.
        if (MathF.Abs(a * a + c * c - 1f) > TURN_TOLERANCE || MathF.Abs(b * b + d * d - 1f) > TURN_TOLERANCE
            || MathF.Abs(a * b + c * d) > TURN_TOLERANCE || a * d - b * c <= 0f)
        {
            return false;
        }

        move = new Matrix3x2(a, c, b, d, 0f, 0f);
        move.Translation = f.Origin - Vector2.Transform(r.Origin, move);
        return true;
    }

    private static bool Moved(in RendererLook was, in RendererLook now, Matrix3x2 move)
    {
        if (!was.SameButPlace(now) || !Near(Vector2.Transform(was.Frame.Origin, move), now.Frame.Origin, PLACE_TOLERANCE))
        {
            return false;
        }
        // Shading laid out on the window stays put while the shape turns: a turned picture of it would turn it too.
        if (now.ShadedOnWindow && (MathF.Abs(move.M12) > TURN_TOLERANCE || move.M11 < 0f))
        {
            return false;
        }
        if (Symmetric(was) && Symmetric(now))
        {
            return MathF.Abs(was.Frame.AxisX.Length() - now.Frame.AxisX.Length()) <= TURN_TOLERANCE * (1f + now.Frame.AxisX.Length());
        }
        return Near(Vector2.TransformNormal(was.Frame.AxisX, move), now.Frame.AxisX, TURN_TOLERANCE * (1f + now.Frame.AxisX.Length()))
            && Near(Vector2.TransformNormal(was.Frame.AxisY, move), now.Frame.AxisY, TURN_TOLERANCE * (1f + now.Frame.AxisY.Length()));
    }

    /// <summary>A plain disc drawn round, which looks the same however it is turned.</summary>
    private static bool Symmetric(in RendererLook look)
    {
        ShapeFrame f = look.Frame;
        float x = f.AxisX.Length();
        return look.Renderer is CircleRenderer { Highlight.A: 0 }
            && MathF.Abs(x - f.AxisY.Length()) <= TURN_TOLERANCE * (1f + x)
            && MathF.Abs(Vector2.Dot(f.AxisX, f.AxisY)) <= TURN_TOLERANCE * (1f + x * x);
    }

    private static bool Near(Vector2 p, Vector2 q, float tolerance) => Vector2.DistanceSquared(p, q) <= tolerance * tolerance;
}
