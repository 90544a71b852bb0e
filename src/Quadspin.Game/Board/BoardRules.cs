namespace Quadspin.Game.Board;

/// <summary>
/// The rules of the board, as pure functions of a 36-cell table (row × 6 + column; 0 empty,
/// 1 white, 2 black): the 32 lines of five, the quadrants and their quarter turns. Every part of
/// the game that asks about lines or turns asks here. Nothing here allocates.
/// </summary>
public static class BoardRules
{
    public const int CELLS = 36;
    public const int LINE_COUNT = 32;
    public const int LINE_LENGTH = 5;

    /// <summary>The quadrant objects' names, by quadrant number (0 top left, 1 top right, 2 bottom left, 3 bottom right).</summary>
    public static readonly string[] QuadrantNames = ["Places0", "Places1", "Places2", "Places3"];

    /// <summary>The top-left cell of each quadrant; its cells are base + 6r + c for local row r and column c, 0 to 2.</summary>
    public static readonly int[] QuadrantBaseCells = [0, 3, 18, 21];

    // Line k occupies cells [k * 5, k * 5 + 5).
    private static readonly int[] LineCells = BuildLines();

    /// <summary>Quadrant number of an exact, case-sensitive quadrant name; −1 for anything else.</summary>
    public static int QuadrantIndexOf(string? name)
    {
        if (name is null)
        {
            return -1;
        }

        for (int q = 0; q < QuadrantNames.Length; q++)
        {
            if (string.Equals(QuadrantNames[q], name, StringComparison.Ordinal))
            {
                return q;
            }
        }
        return -1;
    }

    /// <summary>The five cells of line k, 0 to 31.</summary>
    public static ReadOnlySpan<int> Line(int k) => LineCells.AsSpan(k * LINE_LENGTH, LINE_LENGTH);

    /// <summary>Whether colour x has five in a row on any of the 32 lines; stops at the first.</summary>
    public static bool HasFive(ReadOnlySpan<int> table, int x)
    {
        int[] cells = LineCells;
        for (int start = 0; start < cells.Length; start += LINE_LENGTH)
        {
            if (table[cells[start]] == x && table[cells[start + 1]] == x && table[cells[start + 2]] == x
                && table[cells[start + 3]] == x && table[cells[start + 4]] == x)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Marks in <paramref name="inLine"/> (36 entries, cleared first) every cell of a complete line of
    /// either colour, and gives the number of complete lines.
    /// </summary>
    public static int MarkCompletedLines(ReadOnlySpan<int> table, Span<bool> inLine)
    {
        inLine[..CELLS].Clear();
        int[] cells = LineCells;
        int lines = 0;
        for (int start = 0; start < cells.Length; start += LINE_LENGTH)
        {
            int c = table[cells[start]];
            if (c == 0)
            {
                continue;
            }

            bool complete = true;
            for (int k = 1; k < LINE_LENGTH && complete; k++)
            {
                complete = table[cells[start + k]] == c;
            }

            if (!complete)
            {
                continue;
            }

            lines++;
            for (int k = 0; k < LINE_LENGTH; k++)
            {
                inLine[cells[start + k]] = true;
            }
        }
        return lines;
    }

    /// <summary>
    /// Where a quarter turn of quadrant q carries the content of a cell; cells outside the quadrant
    /// stay. Left is counter-clockwise as the board is seen: local (r, c) goes to (2 − c, r); right
    /// is clockwise: (r, c) goes to (c, 2 − r). The centre never moves.
    /// </summary>
    public static int CellAfterTurn(int cell, int q, bool left)
    {
        int b = QuadrantBaseCells[q];
        int offset = cell - b;
        int r = offset / 6;
        int c = offset % 6;
        if (offset < 0 || r > 2 || c > 2)
        {
            return cell;
        }

        return left ? b + 6 * (2 - c) + r : b + 6 * c + (2 - r);
    }

    /// <summary>
    /// Turns quadrant q of a board a quarter turn in place: every content moves to
    /// <see cref="CellAfterTurn"/>. The same rule turns the table and anything kept by cell
    /// alongside it, such as the place targets.
    /// </summary>
    public static void TurnQuadrant<T>(Span<T> cells, int q, bool left)
    {
        int b = QuadrantBaseCells[q];
        // A quarter turn is two cycles of four: the corners, starting at the top-left one, and
        // the side middles, starting at the top one.
        RotateCycle(cells, b, q, left);
        RotateCycle(cells, b + 1, q, left);
    }

    private static void RotateCycle<T>(Span<T> cells, int first, int q, bool left)
    {
        int second = CellAfterTurn(first, q, left);
        int third = CellAfterTurn(second, q, left);
        int fourth = CellAfterTurn(third, q, left);
        T carried = cells[fourth];
        cells[fourth] = cells[third];
        cells[third] = cells[second];
        cells[second] = cells[first];
        cells[first] = carried;
    }

    private static int[] BuildLines()
    {
        var cells = new List<int>(LINE_COUNT * LINE_LENGTH);
        void Add(int start, int step)
        {
            for (int i = 0; i < LINE_LENGTH; i++)
            {
                cells.Add(start + i * step);
            }
        }
        for (int r = 0; r < 6; r++)
        {
            Add(r * 6, 1);
            Add(r * 6 + 1, 1);
        }
        for (int c = 0; c < 6; c++)
        {
            Add(c, 6);
            Add(6 + c, 6);
        }
        // Down-right diagonals start at row 0 or 1, column 0 or 1; down-left ones at column 4 or 5.
        Add(0, 7);
        Add(1, 7);
        Add(6, 7);
        Add(7, 7);
        Add(4, 5);
        Add(5, 5);
        Add(10, 5);
        Add(11, 5);
        return cells.ToArray();
    }
}
