using System.Numerics;

namespace Quadspin.Window.Drawing;

/// <summary>How finely to cut curves so that they look smooth at their size on screen.</summary>
internal static class Curves
{
    /// <summary>How far in pixels a straight piece may stray from the true curve: well under what the eye sees.</summary>
    private const float TOLERANCE_PIXELS = 0.25f;

    public static int Segments(float radiusPixels, float sweepDegrees, int least)
    {
        float sweep = MathF.Abs(sweepDegrees) * MathF.PI / 180f;
        if (radiusPixels <= TOLERANCE_PIXELS)
        {
            return least;
        }
        // A chord of angle a strays r(1 - cos(a/2)) from its arc.
        float step = 2f * MathF.Acos(1f - TOLERANCE_PIXELS / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(sweep / step), least, 512);
    }

    public static Vector2 OnCircle(float radius, float radians) =>
        new(radius * MathF.Cos(radians), radius * MathF.Sin(radians));
}
