using System.Globalization;
using Quadspin.Engine.Picking;
using Quadspin.Game.Computer;

namespace Quadspin.Tests.Computer;

/// <summary>The computer's move search, on the real board of scene 1 with the table set by hand.</summary>
public class SearchTests
{
    private readonly ComputerGame game = new();
    private ComputerAI AI => game.AI;

    [Theory]
    // human's colour, human's cells, cell, step, run
    [InlineData(1, new int[0], 14, 1, 1)]
    [InlineData(1, new[] { 7, 12 }, 2, 5, 2)]     // step 5 stops after cell 7, a multiple of 7
    [InlineData(1, new[] { 13, 6 }, 20, 7, 2)]    // step 7 back stops after 13, as 14 is a multiple of 7
    [InlineData(1, new[] { 7, 0 }, 14, 7, 3)]
    [InlineData(1, new[] { 13, 22 }, 4, 9, 2)]    // step 9 on stops after 13
    [InlineData(1, new[] { 14, 5 }, 23, 9, 2)]    // step 9 back stops after 14
    [InlineData(1, new[] { 8, 16, 24, 32 }, 0, 8, 5)]
    [InlineData(1, new[] { 4, 5 }, 6, 1, 3)]      // a row runs on into the next one
    [InlineData(2, new[] { 1, 2 }, 0, 1, 3)]      // the walk looks for the human's colour, whichever it is
    public void RunsFollowIndexStepsAndStopOnlyWhereTheTestsWithSevenSay(int human, int[] cells, int cell, int step, int run)
    {
        AI.player = human;
        game.With(human, cells);
        Assert.Equal(run, AI.CountLineInDirection(cell, step));
    }

    [Theory]
    [InlineData(new[] { 3, 33 }, 17, 1)]          // no ball of the human's colour one step away
    [InlineData(new[] { 4, 5 }, 6, 3)]
    [InlineData(new[] { 13, 6, 22, 31 }, 4, 2)]   // the longest of the six steps, stops included
    public void AScoreIsTheLongestRunOverTheSixSteps(int[] cells, int cell, int score)
    {
        AI.player = 1;
        game.With(2, 10, 11).With(1, cells);
        Assert.Equal(score, AI.CountLines(cell));
    }

    [Theory]
    // cell, quadrant, after a right turn, after a left turn
    [InlineData(0, 0, 2, 12)]
    [InlineData(5, 0, 5, 5)]      // outside the quadrant
    [InlineData(28, 3, 28, 28)]   // a centre
    [InlineData(21, 9, 23, 33)]   // any other number is quadrant 3
    [InlineData(14, 1, 14, 14)]
    public void TurnMapsCarryQuadrantCellsAndLeaveTheRest(int cell, int quadrant, int right, int left)
    {
        Assert.Equal(right, ComputerAI.ChangeIForRight(cell, quadrant));
        Assert.Equal(left, ComputerAI.ChangeIForLeft(cell, quadrant));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TurnMapsAgreeWithTheBoardsOwnTurns(int q)
    {
        for (int i = 0; i < 36; i++)
        {
            AI.table[i] = 100 + i;
        }

        AI.areaName = "Places" + q.ToString(CultureInfo.InvariantCulture);

        AI.UpdateMatrixLeft();
        for (int i = 0; i < 36; i++)
        {
            Assert.Equal(100 + ComputerAI.ChangeIForRight(i, q), AI.table[i]);
        }

        AI.UpdateMatrixRight();
        AI.UpdateMatrixRight();
        for (int i = 0; i < 36; i++)
        {
            Assert.Equal(100 + ComputerAI.ChangeIForLeft(i, q), AI.table[i]);
        }
    }

    public static TheoryData<string, int[], int[], int, string?, int> WorkedBoards()
    {
        var data = new TheoryData<string, int[], int[], int, string?, int>();
        for (int draw = 0; draw < 4; draw++)
        {
            // The longest run wins on the board as it stands: right, on the quadrant drawn.
            data.Add("a run of four", [0, 1, 2, 3], [], 4, null, draw);
            // The win is found in every pass that keeps row 1; the last is quadrant 3 turned right.
            data.Add("a win in row 1", [0, 12, 30], [6, 7, 8, 9], 10, "Places3", draw);
            // A win on 32 is found early, but quadrant 2 turned left brings 20 and 26 beside 16:
            // a score of 4 on cell 17 beats 3 and the win is given up.
            data.Add("a score that beats a win", [5, 16, 20, 26], [31, 33, 34, 35], 17, "Places2", draw);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WorkedBoards))]
    public void WorkedBoardsGiveTheirMoveWhateverTheDraw(string board, int[] human, int[] computer, int cell, string? quadrant, int draw)
    {
        AI.player = 1;
        game.With(1, human).With(2, computer);
        // The marker after the draw shows that the search takes exactly one draw.
        game.Random.Enqueue(draw, 77);

        int move = AI.GetBestMove();

        Assert.True(cell == move, board);
        Assert.Equal(quadrant ?? "Places" + draw.ToString(CultureInfo.InvariantCulture), AI.bestArea?.Name);
        Assert.Equal(1, AI.bestDirection);
        Assert.Same(AI.bestArea, AI.chosenArea);
        Assert.Equal(AI.bestArea!.Name, AI.areaName);
        Assert.Equal(77, game.Random.Range(0, 100));
        Assert.Equal(human, game.Balls(1));
        Assert.Equal(computer, game.Balls(2));
    }

    [Fact]
    public void EverySearchLeavesTheBoardTargetsAndNamesAsItFoundThem()
    {
        var random = new Random(20261222);
        for (int board = 0; board < 300; board++)
        {
            ComputerGame g = game;
            PlayRandomMoves(g.AI, random, random.Next(0, 34));
            g.AI.player = random.Next(1, 3);
            int[] table = g.AI.table.ToArray();
            BoxHitArea[] targets = g.AI.placeColliders.ToArray();
            string[] names = targets.Select(t => t.GameObject.Name).ToArray();

            int move = g.AI.GetBestMove();

            Assert.Equal(table, g.AI.table);
            Assert.Equal(targets, g.AI.placeColliders);
            Assert.Equal(names, targets.Select(t => t.GameObject.Name));
            Assert.Equal(0, g.AI.table[move]);
            Assert.Contains(g.AI.bestArea, g.AI.areas.Select(a => a.Parent));
            Assert.Same(g.AI.bestArea, g.AI.chosenArea);
            Assert.Equal(g.AI.bestArea!.Name, g.AI.areaName);
        }
    }

    /// <summary>
    /// Empties the board, then plays moves as a game would, balls of alternating colours each
    /// followed by a quadrant turn, and stops early once a colour has five or one empty cell is left.
    /// </summary>
    private static void PlayRandomMoves(ComputerAI ai, Random random, int moves)
    {
        Array.Clear(ai.table);
        int colour = 2;
        for (int m = 0; m < moves; m++)
        {
            int[] empty = Enumerable.Range(0, 36).Where(i => ai.table[i] == 0).ToArray();
            if (empty.Length <= 1)
            {
                return;
            }

            ai.table[empty[random.Next(empty.Length)]] = colour;
            ai.areaName = "Places" + random.Next(4).ToString(CultureInfo.InvariantCulture);
            if (random.Next(2) == 0)
            {
                ai.UpdateMatrixLeft();
            }
            else
            {
                ai.UpdateMatrixRight();
            }

            if (ai.isOver(1) || ai.isOver(2))
            {
                return;
            }

            colour = 3 - colour;
        }
    }
}
