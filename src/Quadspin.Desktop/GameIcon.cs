/*
 * Draws the icon in memory as rows of RGBA bytes, top row first, without reading any image file.
 * Draw takes a grid of samples in each pixel, asks ColourAt for the colour at each point and
 * averages the answers. ColourAt tests the shapes from front to back and builds them all from Disc
 * and InRoundedSquare.
 */
using Quadspin.Window;

namespace Quadspin.Desktop;

/// <summary>The game's icon, drawn in code: the four red quadrants on the dark board, a black and a white ball.</summary>
internal static class GameIcon
{
    public const int SIZE = 64;

    private static readonly (byte R, byte G, byte B) Board = (38, 44, 58);
    private static readonly (byte R, byte G, byte B) Plate = (186, 58, 52);
    private static readonly (byte R, byte G, byte B) Black = (26, 26, 32);
    private static readonly (byte R, byte G, byte B) White = (232, 228, 218);

    // Samples per pixel side, for smooth edges.
    private const int SAMPLES = 4;

    // Half the icon, and the gap between two quadrants.
    private const float HALF = SIZE / 2f;
    private const float GAP = 3f;

    public static WindowIcon Draw()
    {
        byte[] rgba = new byte[SIZE * SIZE * 4];
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < SAMPLES; sy++)
                {
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        // Samples sit at the centres of their sub-cells: 0.125, 0.375, 0.625 and
                        // 0.875 into the pixel.
                        float px = x + (sx + 0.5f) / SAMPLES;
                        float py = y + (sy + 0.5f) / SAMPLES;
                        if (ColourAt(px, py) is (byte cr, byte cg, byte cb))
                        {
                            r += cr;
                            g += cg;
                            b += cb;
                            a += 1f;
                        }
                    }
                }
                int i = (y * SIZE + x) * 4;
                if (a > 0f)
                {
                    // Colour is divided by the covered samples only, so edges don't darken;
                    // coverage goes to alpha alone. With 8 of 16 samples covered, alpha is 127.
                    // Uncovered pixels keep their zero bytes, fully transparent.
                    rgba[i] = (byte)(r / a);
                    rgba[i + 1] = (byte)(g / a);
                    rgba[i + 2] = (byte)(b / a);
                    rgba[i + 3] = (byte)(255f * a / (SAMPLES * SAMPLES));
                }
            }
        }
        return new WindowIcon(SIZE, SIZE, rgba);
    }

    private static (byte R, byte G, byte B)? ColourAt(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0f, SIZE, 10f))
        {
            return null;
        }

        // The first match wins, so the balls must be tested before the plates they lie on.
        if (Disc(x, y, 19f, 19f, 8f))
        {
            return Black;
        }

        if (Disc(x, y, 45f, 45f, 8f))
        {
            return White;
        }

        foreach ((float ox, float oy) in new[] { (0f, 0f), (HALF, 0f), (0f, HALF), (HALF, HALF) })
        {
            // Within its 32-pixel quadrant each plate runs from 5.5 to 26.5.
            if (InRoundedSquare(x - ox, y - oy, 4f + (GAP / 2f), HALF - 4f - (GAP / 2f), 5f))
            {
                return Plate;
            }
        }
        return Board;
    }

    private static bool Disc(float x, float y, float cx, float cy, float radius) =>
        ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= radius * radius;

    private static bool InRoundedSquare(float x, float y, float from, float to, float corner)
    {
        if (x < from || y < from || x > to || y > to)
        {
            return false;
        }

        // The nearest point of the square inset by the corner radius; only near corners can it be
        // farther than that radius. The side must be at least twice the corner, or Clamp throws.
        float cx = Math.Clamp(x, from + corner, to - corner);
        float cy = Math.Clamp(y, from + corner, to - corner);
        return Disc(x, y, cx, cy, corner);
    }
}
