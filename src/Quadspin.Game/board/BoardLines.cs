namespace Quadspin.Board;

/// <summary>The 32 lines of five on the 6 × 6 board, cell indexes row × 6 + column.</summary>
internal static class BoardLines
{
    public const int LINE_COUNT = 32;
    public const int LINE_LENGTH = 5;

    /// <summary>Line k occupies cells [k * 5, k * 5 + 5).</summary>
    public static readonly int[] Cells = Build();

    private static int[] Build()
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
