using Quadspin.Game.Board;

namespace Quadspin.Tests.Board;

/// <summary>The shared board rules on bare tables: the completed lines and the cell a turn carries a cell to.</summary>
public class BoardRulesTests
{
    /// <summary>A table drawn as six rows of six: '.' empty, 'w' white, 'b' black; spaces ignored.</summary>
    private static int[] Board(string rows)
    {
        int[] table = rows.Where(ch => ch != ' ').Select(ch => ch switch { 'w' => 1, 'b' => 2, _ => 0 }).ToArray();
        Assert.Equal(36, table.Length);
        return table;
    }

    [Theory]
    // board, complete lines, the cells that stand in one
    [InlineData("...... ...... ...... ...... ...... ......", 0, new int[0])]
    [InlineData("wwww.w ...... ...... ...... ...... ......", 0, new int[0])]               // a gap breaks the row
    [InlineData("....ww www... ...... ...... ...... ......", 0, new int[0])]               // no run wraps into the next row
    [InlineData("wwwwwb ...... ...... ...... ...... ......", 1, new[] { 0, 1, 2, 3, 4 })]
    [InlineData("wwwwww ...... ...... ...... ...... ......", 2, new[] { 0, 1, 2, 3, 4, 5 })] // six hold two lines
    [InlineData(".....b ....b. ...b.. ..b... .b.... ......", 1, new[] { 5, 10, 15, 20, 25 })]
    [InlineData("...... b..... .b.... ..b... ...b.. ....b.", 1, new[] { 6, 13, 20, 27, 34 })]
    [InlineData("wwwwwb ...... ...... ...... ...... bbbbbw", 2, new[] { 0, 1, 2, 3, 4, 30, 31, 32, 33, 34 })] // both colours
    [InlineData("w....w w...w. w..w.. w.w... ww.... w.....", 4,
        new[] { 0, 6, 12, 18, 24, 30, 5, 10, 15, 20, 25 })] // crossing and overlapping lines share cells
    public void CompletedLinesMarkEveryCellOfEveryLineOfEitherColour(string rows, int lines, int[] cells)
    {
        int[] table = Board(rows);
        bool[] inLine = new bool[36];
        inLine[35] = true; // left over from an earlier frame

        Assert.Equal(lines, BoardRules.MarkCompletedLines(table, inLine));
        Assert.Equal(cells.Order(), Enumerable.Range(0, 36).Where(i => inLine[i]));
        Assert.Equal(cells.Any(c => table[c] == 1), BoardRules.HasFive(table, 1));
        Assert.Equal(cells.Any(c => table[c] == 2), BoardRules.HasFive(table, 2));
    }

    public static TheoryData<int, bool> EveryTurn()
    {
        var data = new TheoryData<int, bool>();
        for (int q = 0; q < 4; q++)
        {
            data.Add(q, true);
            data.Add(q, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTurn))]
    public void EveryCellsContentLandsWhereTheTurnSaysItGoes(int q, bool left)
    {
        int[] table = Enumerable.Range(100, 36).ToArray();
        BoardRules.TurnQuadrant<int>(table, q, left);

        for (int i = 0; i < 36; i++)
        {
            int to = BoardRules.CellAfterTurn(i, q, left);
            Assert.Equal(100 + i, table[to]);
            bool inQuadrant = (i / 6) / 3 * 2 + (i % 6) / 3 == q;
            bool centre = i == BoardRules.QuadrantBaseCells[q] + 7;
            Assert.Equal(inQuadrant && !centre, to != i);
            // The other direction brings it back.
            Assert.Equal(i, BoardRules.CellAfterTurn(to, q, !left));
        }
    }
}
