namespace Quadspin.Tests.Board;

public class LineTests
{
    // Every line of five on the board, written out by hand.
    public static TheoryData<int[]> AllLines => new()
    {
        new[] { 0, 1, 2, 3, 4 }, new[] { 1, 2, 3, 4, 5 }, new[] { 6, 7, 8, 9, 10 }, new[] { 7, 8, 9, 10, 11 },
        new[] { 12, 13, 14, 15, 16 }, new[] { 13, 14, 15, 16, 17 }, new[] { 18, 19, 20, 21, 22 }, new[] { 19, 20, 21, 22, 23 },
        new[] { 24, 25, 26, 27, 28 }, new[] { 25, 26, 27, 28, 29 }, new[] { 30, 31, 32, 33, 34 }, new[] { 31, 32, 33, 34, 35 },
        new[] { 0, 6, 12, 18, 24 }, new[] { 6, 12, 18, 24, 30 }, new[] { 1, 7, 13, 19, 25 }, new[] { 7, 13, 19, 25, 31 },
        new[] { 2, 8, 14, 20, 26 }, new[] { 8, 14, 20, 26, 32 }, new[] { 3, 9, 15, 21, 27 }, new[] { 9, 15, 21, 27, 33 },
        new[] { 4, 10, 16, 22, 28 }, new[] { 10, 16, 22, 28, 34 }, new[] { 5, 11, 17, 23, 29 }, new[] { 11, 17, 23, 29, 35 },
        new[] { 0, 7, 14, 21, 28 }, new[] { 1, 8, 15, 22, 29 }, new[] { 6, 13, 20, 27, 34 }, new[] { 7, 14, 21, 28, 35 },
        new[] { 4, 9, 14, 19, 24 }, new[] { 5, 10, 15, 20, 25 }, new[] { 10, 15, 20, 25, 30 }, new[] { 11, 16, 21, 26, 31 },
    };

    [Theory]
    [MemberData(nameof(AllLines))]
    public void EveryLineWinsForEitherColourAndNoFourOfItDo(int[] line)
    {
        for (int colour = 1; colour <= 2; colour++)
        {
            BoardFixture f = new BoardFixture().With(colour, line);
            Assert.True(f.Board.isOver(colour));
            Assert.False(f.Board.isOver(3 - colour));

            // Any one cell of the line empty or taken by the other colour breaks it.
            for (int gap = 0; gap < 5; gap++)
            {
                BoardFixture broken = new BoardFixture().With(colour, line);
                broken.Board.table[line[gap]] = gap % 2 == 0 ? 0 : 3 - colour;
                Assert.False(broken.Board.isOver(colour));
            }
        }
    }

    [Theory]
    // Runs that leave the board on one side and come back on the other, and near misses.
    [InlineData(4, 5, 6, 7, 8)]
    [InlineData(3, 10, 17, 24, 31)]
    [InlineData(28, 29, 30, 31, 32)]
    [InlineData(2, 7, 12, 17, 22)]
    [InlineData(0, 1, 2, 3, 5)]
    [InlineData(0, 7, 14, 21, 35)]
    public void RunsThatAreNotLinesDoNotWin(int a, int b, int c, int d, int e)
    {
        BoardFixture f = new BoardFixture().With(1, a, b, c, d, e);
        Assert.False(f.Board.isOver(1));
    }

    [Fact]
    public void EmptyBoardSixInARowAndBothColoursAtOnce()
    {
        var f = new BoardFixture();
        Assert.False(f.Board.isOver(1));
        Assert.False(f.Board.isOver(2));

        f.With(1, 0, 6, 12, 18, 24, 30);
        Assert.True(f.Board.isOver(1));

        f.With(2, 5, 11, 17, 23, 29);
        Assert.True(f.Board.isOver(1));
        Assert.True(f.Board.isOver(2));
    }
}
