using System.Numerics;
using Quadspin.Engine.Core;

namespace Quadspin.Tests.Board;

public class BoardOperationsTests
{
    [Fact]
    public void ANewBoardIsEmptyWithBlackToMove()
    {
        var f = new BoardFixture();
        Assert.All(f.Board.table, v => Assert.Equal(0, v));
        Assert.Equal(2, f.Board.turn);
        Assert.False(f.Board.isTableFull());
    }

    [Fact]
    public void TableIsFullOnlyWhenNoCellIsEmpty()
    {
        var f = new BoardFixture();
        for (int i = 0; i < 36; i++)
        {
            f.Board.table[i] = 1 + i % 2;
        }

        Assert.True(f.Board.isTableFull());
        for (int i = 0; i < 36; i++)
        {
            int keep = f.Board.table[i];
            f.Board.table[i] = 0;
            Assert.False(f.Board.isTableFull());
            f.Board.table[i] = keep;
        }
    }

    [Fact]
    public void PrintTableWritesSixLinesWithNoFinalLineFeed()
    {
        BoardFixture f = new BoardFixture().With(1, 0).With(2, 35);
        string text = f.Board.printTable();
        Assert.Equal(77, text.Length);
        string[] lines = text.Split('\n');
        Assert.Equal(6, lines.Length);
        Assert.Equal("1 0 0 0 0 0 ", lines[0]);
        Assert.Equal("0 0 0 0 0 2 ", lines[5]);
    }

    [Fact]
    public void TappingAnEmptyCellHangsABallUnderItsTarget()
    {
        var f = new BoardFixture();
        f.Driver.TapCell(14);
        Assert.Equal(2, f.Board.table[14]);
        GameObject target = f.Board.placeColliders[14].GameObject;
        GameObject ball = Assert.Single(target.Children, c => c.Tag == "Ball");
        Vector3 expected = target.Transform.Position + new Vector3(0f, 0f, -1.25f);
        Assert.True(Vector3.Distance(expected, ball.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void DisabledTargetsAreNotPickedAndEnabledOnesAre()
    {
        var f = new BoardFixture();
        f.Board.SetAllDisabled(f.Board.placeColliders);
        foreach (int cell in new[] { 0, 14, 35 })
        {
            Assert.Null(f.Driver.World.PickPoint(At(f, cell)));
        }

        f.Board.SetAllEnabled(f.Board.placeColliders);
        for (int cell = 0; cell < 36; cell++)
        {
            Assert.Same(f.Board.placeColliders[cell], f.Driver.World.PickPoint(At(f, cell)));
        }

        f.Board.SetAllActive([]);
        f.Board.SetAllInactive([]);
    }

    private static Vector2 At(BoardFixture f, int cell)
    {
        Vector3 p = f.Board.placeColliders[cell].Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
