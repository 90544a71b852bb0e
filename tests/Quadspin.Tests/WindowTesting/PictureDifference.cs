using Quadspin.Engine.Core;

namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// How far one screenshot strays from another of the same size: the share of pixels whose every
/// channel is within <see cref="CLOSE"/> of the other's, and the mean channel difference. Rectangles
/// left out (something that moves on its own, such as the menu's turning emblem) are not counted.
/// </summary>
public sealed record PictureDifference(double CloseShare, double MeanDifference, int Counted)
{
    /// <summary>A channel difference an edge drawn a little differently makes; a wrong colour or a moved shape makes more.</summary>
    public const int CLOSE = 24;

    public static PictureDifference Between(PngImage expected, PngImage actual, IReadOnlyList<(int Left, int Top, int Right, int Bottom)> leftOut)
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
        {
            throw new ArgumentException($"{actual.Width}x{actual.Height} against {expected.Width}x{expected.Height}");
        }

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
                int dr = Math.Abs(a.R - b.R);
                int dg = Math.Abs(a.G - b.G);
                int db = Math.Abs(a.B - b.B);
                counted++;
                sum += dr + dg + db;
                if (Math.Max(dr, Math.Max(dg, db)) <= CLOSE)
                {
                    close++;
                }
            }
        }
        return counted == 0 ? new PictureDifference(1, 0, 0) : new PictureDifference((double)close / counted, sum / (3.0 * counted), counted);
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

    public override string ToString() => $"{CloseShare:P2} of {Counted} pixels within {CLOSE}, mean difference {MeanDifference:F2}";
}
