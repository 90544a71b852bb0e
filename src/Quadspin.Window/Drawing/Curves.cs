using System.Numerics;

namespace Quadspin.Window.Drawing;

/// <summary>How finely to cut curves so that they look smooth at their size on screen.</summary>
internal static class Curves
{
    /// <summary>Largest length in pixels of one straight piece of a curve.</summary>
    private const float PIECE_PIXELS = 2.5f;

    public static int Segments(float radiusPixels, float sweepDegrees, int least)
    {
        float length = radiusPixels * MathF.Abs(sweepDegrees) * MathF.PI / 180f;
        return Math.Clamp((int)MathF.Ceiling(length / PIECE_PIXELS), least, 512);
    }

    public static Vector2 OnCircle(float radius, float radians) =>
        new(radius * MathF.Cos(radians), radius * MathF.Sin(radians));
}
