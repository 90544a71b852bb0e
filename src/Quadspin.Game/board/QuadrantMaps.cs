namespace Quadspin.Board;

/// <summary>
/// Cell maps of the quadrant turns. For quadrant q, <see cref="LeftSources"/> lists pairs
/// (cell, cell whose old content it receives after a left turn), likewise for right turns.
/// The centre of a quadrant never moves, so each list holds the eight other cells.
/// </summary>
internal static class QuadrantMaps
{
    public static readonly string[] Names = ["Places0", "Places1", "Places2", "Places3"];
    public static readonly int[] BaseCells = [0, 3, 18, 21];
    public static readonly int[] CentreCells = [7, 10, 25, 28];

    public static readonly int[][] LeftSources = BuildAll(left: true);
    public static readonly int[][] RightSources = BuildAll(left: false);

    /// <summary>Quadrant number of an exact, case-sensitive quadrant name; −1 for anything else.</summary>
    public static int IndexOf(string? name)
    {
        if (name is null)
        {
            return -1;
        }

        for (int q = 0; q < Names.Length; q++)
        {
            if (string.Equals(Names[q], name, StringComparison.Ordinal))
            {
                return q;
            }
        }
        return -1;
    }

    private static int[][] BuildAll(bool left)
    {
        int[][] all = new int[4][];
        for (int q = 0; q < 4; q++)
        {
            int b = BaseCells[q];
            var pairs = new List<int>(16);
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 3; c++)
                {
                    if (r == 1 && c == 1)
                    {
                        continue;
                    }
                    // Left: new (r, c) takes old (c, 2 − r). Right: new (r, c) takes old (2 − c, r).
                    int source = left ? b + 6 * c + (2 - r) : b + 6 * (2 - c) + r;
                    pairs.Add(b + 6 * r + c);
                    pairs.Add(source);
                }
            }
            all[q] = pairs.ToArray();
        }
        return all;
    }
}
