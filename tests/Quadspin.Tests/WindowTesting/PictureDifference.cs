using Quadspin.Engine.Core;

namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// How far one screenshot strays from another of the same size. Each pixel's difference is the
/// largest channel difference to the closest match within one pixel in the other picture, taken
/// both ways, so that an edge or a letter drawn half a pixel over counts for little while a changed
/// colour or a moved, missing or added shape (even a line one pixel thin) counts in full. Reported:
/// the share of pixels within <see cref="CLOSE"/>, the worst mean over a tile of
/// <see cref="TILE"/> × <see cref="TILE"/> pixels (a small shape gone shows there, however large the
/// picture), and the mean channel difference pixel by pixel (a slight change of colour over a large
/// area). Rectangles left out (something that moves on its own, such as the menu's turning emblem)
/// are not counted.
/// </summary>
public sealed record PictureDifference(double CloseShare, double WorstTile, (int X, int Y) WorstTileAt, double MeanDifference, int Counted)
{
    /// <summary>A channel difference a soft edge drawn a little differently stays within.</summary>
    public const int CLOSE = 24;

    public const int TILE = 12;

    public static PictureDifference Between(PngImage expected, PngImage actual, IReadOnlyList<(int Left, int Top, int Right, int Bottom)> leftOut)
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
        {
            throw new ArgumentException($"{actual.Width}x{actual.Height} against {expected.Width}x{expected.Height}");
        }

        int tilesAcross = (expected.Width + TILE - 1) / TILE;
        long[] tileSum = new long[tilesAcross * ((expected.Height + TILE - 1) / TILE)];
        int[] tileCount = new int[tileSum.Length];
        long close = 0;
        long sum = 0;
        int counted = 0;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                if (IsLeftOut(leftOut, x, y))
                {
                    continue;
                }

                Rgba a = expected[x, y];
                Rgba b = actual[x, y];
                counted++;
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                int near = a == b ? 0 : Math.Max(ClosestNear(actual, x, y, a), ClosestNear(expected, x, y, b));
                if (near <= CLOSE)
                {
                    close++;
                }
                int tile = y / TILE * tilesAcross + x / TILE;
                tileSum[tile] += near;
                tileCount[tile]++;
            }
        }

        double worst = 0;
        int worstAt = 0;
        for (int t = 0; t < tileSum.Length; t++)
        {
            // A tile cut small by the edge of a left-out rectangle says too little on its own.
            if (tileCount[t] >= TILE * TILE / 2 && (double)tileSum[t] / tileCount[t] > worst)
            {
                worst = (double)tileSum[t] / tileCount[t];
                worstAt = t;
            }
        }
        (int X, int Y) at = (worstAt % tilesAcross * TILE, worstAt / tilesAcross * TILE);
        return counted == 0 ? new PictureDifference(1, 0, at, 0, 0) : new PictureDifference((double)close / counted, worst, at, sum / (3.0 * counted), counted);
    }

    /// <summary>The largest channel difference to the best match for <paramref name="colour"/> within one pixel of (x, y).</summary>
    private static int ClosestNear(PngImage picture, int x, int y, Rgba colour)
    {
        int best = int.MaxValue;
        for (int ny = Math.Max(0, y - 1); ny <= Math.Min(picture.Height - 1, y + 1); ny++)
        {
            for (int nx = Math.Max(0, x - 1); nx <= Math.Min(picture.Width - 1, x + 1); nx++)
            {
                Rgba c = picture[nx, ny];
                int d = Math.Max(Math.Abs(c.R - colour.R), Math.Max(Math.Abs(c.G - colour.G), Math.Abs(c.B - colour.B)));
                best = Math.Min(best, d);
            }
        }
        return best;
    }

    private static bool IsLeftOut(IReadOnlyList<(int Left, int Top, int Right, int Bottom)> leftOut, int x, int y)
    {
        foreach ((int left, int top, int right, int bottom) in leftOut)
        {
            if (x >= left && x < right && y >= top && y < bottom)
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() =>
        $"{CloseShare:P2} of {Counted} pixels within {CLOSE} of a match a pixel away at most, worst {TILE}x{TILE} tile {WorstTile:F1} at {WorstTileAt}, mean difference {MeanDifference:F2}";
}
