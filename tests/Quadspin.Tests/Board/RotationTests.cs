using System.Globalization;
using Quadspin.Engine.Picking;

namespace Quadspin.Tests.Board;

public class RotationTests
{
    // For every cell of each quadrant: the cell whose old content it holds after a left turn, and after a right turn.
    public static TheoryData<string, int, int, int> Sources
    {
        get
        {
            int[,] rows =
            {
                { 0, 0, 2, 12 }, { 0, 1, 8, 6 }, { 0, 2, 14, 0 }, { 0, 6, 1, 13 }, { 0, 7, 7, 7 }, { 0, 8, 13, 1 }, { 0, 12, 0, 14 }, { 0, 13, 6, 8 }, { 0, 14, 12, 2 },
                { 1, 3, 5, 15 }, { 1, 4, 11, 9 }, { 1, 5, 17, 3 }, { 1, 9, 4, 16 }, { 1, 10, 10, 10 }, { 1, 11, 16, 4 }, { 1, 15, 3, 17 }, { 1, 16, 9, 11 }, { 1, 17, 15, 5 },
                { 2, 18, 20, 30 }, { 2, 19, 26, 24 }, { 2, 20, 32, 18 }, { 2, 24, 19, 31 }, { 2, 25, 25, 25 }, { 2, 26, 31, 19 }, { 2, 30, 18, 32 }, { 2, 31, 24, 26 }, { 2, 32, 30, 20 },
                { 3, 21, 23, 33 }, { 3, 22, 29, 27 }, { 3, 23, 35, 21 }, { 3, 27, 22, 34 }, { 3, 28, 28, 28 }, { 3, 29, 34, 22 }, { 3, 33, 21, 35 }, { 3, 34, 27, 29 }, { 3, 35, 33, 23 },
            };
            var data = new TheoryData<string, int, int, int>();
            for (int k = 0; k < rows.GetLength(0); k++)
            {
                data.Add("Places" + rows[k, 0], rows[k, 1], rows[k, 2], rows[k, 3]);
            }

            return data;
        }
    }

    /// <summary>A board whose cells hold their own index plus 100, so every move of content shows.</summary>
    private static BoardFixture Numbered(string quadrant)
    {
        var f = new BoardFixture();
        for (int i = 0; i < 36; i++)
        {
            f.Board.table[i] = 100 + i;
        }

        f.Board.areaName = quadrant;
        return f;
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void EachCellReceivesTheContentOfItsSource(string quadrant, int cell, int leftSource, int rightSource)
    {
        foreach ((bool left, int source) in new[] { (true, leftSource), (false, rightSource) })
        {
            BoardFixture f = Numbered(quadrant);
            BoxHitArea[] before = f.Board.placeColliders.ToArray();
            if (left)
            {
                f.Board.UpdateMatrixLeft();
            }
            else
            {
                f.Board.UpdateMatrixRight();
            }

            Assert.Equal(100 + source, f.Board.table[cell]);
            Assert.Same(before[source], f.Board.placeColliders[cell]);
        }
    }

    [Theory]
    [InlineData("Places0")]
    [InlineData("Places1")]
    [InlineData("Places2")]
    [InlineData("Places3")]
    public void TurnsRestoreAndKeepEveryNameEqualToItsIndex(string quadrant)
    {
        BoardFixture f = Numbered(quadrant);
        int[] table = f.Board.table.ToArray();
        BoxHitArea[] targets = f.Board.placeColliders.ToArray();
        int q = quadrant[^1] - '0';
        var inside = new HashSet<int>(Enumerable.Range(0, 9).Select(k => new[] { 0, 3, 18, 21 }[q] + 6 * (k / 3) + k % 3));

        f.Board.UpdateMatrixLeft();
        for (int i = 0; i < 36; i++)
        {
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), f.Board.placeColliders[i].GameObject.Name);
            if (!inside.Contains(i))
            {
                Assert.Equal((table[i], targets[i]), (f.Board.table[i], f.Board.placeColliders[i]));
            }
        }
        f.Board.UpdateMatrixRight();
        Assert.Equal(table, f.Board.table);
        Assert.Equal(targets, f.Board.placeColliders);

        for (int k = 0; k < 4; k++)
        {
            f.Board.UpdateMatrixLeft();
        }

        Assert.Equal(table, f.Board.table);
        Assert.Equal(targets, f.Board.placeColliders);
        for (int k = 0; k < 4; k++)
        {
            f.Board.UpdateMatrixRight();
        }

        Assert.Equal(table, f.Board.table);
        Assert.Equal(targets, f.Board.placeColliders);
    }

    [Theory]
    [InlineData("places0")]
    [InlineData("Places4")]
    [InlineData("Places")]
    [InlineData("")]
    [InlineData(null)]
    public void AnUnknownQuadrantChangesNothingNotEvenAName(string? name)
    {
        BoardFixture f = Numbered("Places0");
        f.Board.areaName = name;
        f.Board.placeColliders[0].GameObject.Name = "marker";
        int[] table = f.Board.table.ToArray();
        BoxHitArea[] targets = f.Board.placeColliders.ToArray();

        f.Board.UpdateMatrixLeft();
        f.Board.UpdateMatrixRight();

        Assert.Equal(table, f.Board.table);
        Assert.Equal(targets, f.Board.placeColliders);
        Assert.Equal("marker", f.Board.placeColliders[0].GameObject.Name);
    }
}
