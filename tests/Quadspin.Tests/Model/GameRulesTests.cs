using Quadspin.Game.Model;

namespace Quadspin.Tests.Model;

/// <summary>The end of a game, on the game alone: the one rule every mode and both searches follow.</summary>
public class GameRulesTests
{
    // Position (black to move unless said), black's ball, then its turn (quadrant −1: none expected, the ball ends it).
    public static TheoryData<string, string, int, int, TurnDirection, Outcome, Ending> Endings => new()
    {
        { "five by the ball", "bbbb.. ...... ...... ...... ...... ......", 4, -1, TurnDirection.Left, Outcome.BlackWins, Ending.Line },
        // Quadrant 1 turned right brings 15, 9 and 3 to row 0 beside 1 and 2.
        { "five by the mover's turn", ".bbb.. ...b.. ...b.. ...... ...... ......", 30, 1, TurnDirection.Right, Outcome.BlackWins, Ending.Line },
        { "five for the colour that did not turn", ".www.. ...w.. ...w.. ...... ...... ......", 30, 1, TurnDirection.Right, Outcome.WhiteWins, Ending.Line },
        // ... and 16, 17 to column 3 above 21, 27 and black's new ball on 33.
        { "five for both after the turn", ".www.. ...w.. ...wbb ...b.. ...b.. ......", 33, 1, TurnDirection.Right, Outcome.Draw, Ending.Line },
        { "the same turn the other way: no five", ".www.. ...w.. ...wbb ...b.. ...b.. ......", 33, 1, TurnDirection.Left, Outcome.None, Ending.None },
        { "five by the ball on the last empty cell", "bbbb.w bbwwbb wwbbww bbwwbb wwbbww bbwwbb", 4, -1, TurnDirection.Left, Outcome.BlackWins, Ending.Line },
        { "the last empty cell with no five: the turn comes, and a full board is a draw", "wwbbww bbwwbb wwbbww bbwwbb wwbbww bbwwb.", 35, 0, TurnDirection.Left, Outcome.Draw, Ending.FullBoard },
        // Turned left, quadrant 2 stands 20, 26 and 32 in row 3 beside 21 and 22.
        { "the last empty cell, and its turn makes five", "wwbbww bbwwbb wwbbww wbbbbw wwbbww bbbwb.", 35, 2, TurnDirection.Left, Outcome.BlackWins, Ending.Line },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AGameEndsByTheOneRule(string name, string rows, int cell, int quadrant, TurnDirection direction, Outcome outcome, Ending ending)
    {
        var game = GameModel.StartingFrom(Positions.Cells(rows), Colour.Black);

        Assert.Null(game.Put(cell));
        if (quadrant < 0)
        {
            Assert.True(game.IsOver, name);
        }
        else
        {
            Assert.Equal(Phase.ChooseQuadrant, game.Phase);
            Assert.Null(game.Turn(quadrant, direction));
        }

        Assert.Equal(outcome, game.Outcome);
        Assert.Equal(ending, game.Ending);
        Assert.Equal(outcome == Outcome.None ? Phase.PutBall : Phase.Over, game.Phase);
        // The colour to move passes once the move's turn is made, and stays when the ball ended the game.
        Assert.Equal(quadrant < 0 ? Colour.Black : Colour.White, game.ToMove);
    }

    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "a ball on a taken cell", ["put 14", "choose 1", "turn R", "put 14"], "the cell is taken" },
        { "a cell off the board", ["put 36"], "there is no cell 36" },
        { "a negative cell", ["put -1"], "there is no cell -1" },
        { "two balls in one move", ["put 0", "put 1"], "this move's ball is already in" },
        { "a quadrant before the ball", ["choose 0"], "a ball comes before the turn" },
        { "a turn before the ball", ["turn L"], "a ball comes before the turn" },
        { "a turn before a quadrant", ["put 0", "turn L"], "no quadrant is chosen" },
        { "a second quadrant", ["put 0", "choose 0", "choose 1"], "a quadrant is already chosen" },
        { "a turn of another quadrant than the chosen one", ["put 0", "choose 0", "turn 1 R"], "another quadrant is chosen" },
        { "quadrant 4", ["put 0", "choose 4"], "there is no quadrant 4" },
        { "a direction that is neither", ["put 0", "choose 0", "turn 2"], "a turn goes left or right" },
        { "a ball after the end", ["put 0", "turn 3 L", "put 6", "turn 3 L", "put 1", "turn 3 L", "put 7", "turn 3 L", "put 2", "turn 3 L", "put 8", "turn 3 L", "put 3", "turn 3 L", "put 9", "turn 3 L", "put 4", "put 10"], "the game is over" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnIllegalStepIsRefusedWithItsReasonAndChangesNothing(string name, string[] steps, string reason)
    {
        var game = new GameModel();
        foreach (string step in steps[..^1])
        {
            Assert.Null(Apply(game, step));
        }

        string before = Positions.State(game);
        int version = game.Version;
        Assert.Equal(reason, Apply(game, steps[^1]));
        Assert.Equal(before, Positions.State(game));
        Assert.Equal(version, game.Version);
        Assert.NotNull(name);
    }

    [Fact]
    public void EveryStepTakenBackRestoresTheGameExactly()
    {
        var random = new Random(5);
        for (int g = 0; g < 40; g++)
        {
            Positions.RandomGame(random, (game, next) =>
            {
                string before = Positions.State(game);
                Assert.Null(next());
                string after = Positions.State(game);
                Assert.True(game.TakeBack());
                Assert.Equal(before, Positions.State(game));
                Assert.Null(next());
                Assert.Equal(after, Positions.State(game));
            });
        }
    }

    [Fact]
    public void TakingBackAMoveReturnsToItsBallAndAllTheWayToTheEmptyBoard()
    {
        GameModel game = Positions.RandomGame(new Random(9));
        int moves = game.Moves.Count;
        string[] states = new string[moves + 1];
        GameModel replay = new();
        states[0] = Positions.State(replay);
        for (int i = 0; i < moves; i++)
        {
            Move m = game.Moves[i];
            Assert.Null(replay.Put(m.Cell));
            if (m.HasTurn)
            {
                Assert.Null(replay.Turn(m.Quadrant, m.Direction));
            }
            states[i + 1] = Positions.State(replay);
        }

        for (int i = moves; i > 0; i--)
        {
            Assert.Equal(states[i], Positions.State(replay));
            Assert.True(replay.TakeBackMove());
        }
        Assert.Equal(states[0], Positions.State(replay));
        Assert.False(replay.TakeBackMove());
        Assert.False(replay.TakeBack());
    }

    [Fact]
    public void AConcededGameGoesToTheOtherSideAndAnAbandonedOneToNobody()
    {
        var conceded = new GameModel();
        conceded.Put(14);
        conceded.Concede(Colour.Black);
        Assert.Equal((Outcome.WhiteWins, Ending.Conceded, Phase.Over), (conceded.Outcome, conceded.Ending, conceded.Phase));
        Assert.Equal("the game is over", conceded.ChooseQuadrant(0));

        var abandoned = new GameModel();
        abandoned.Abandon();
        abandoned.Concede(Colour.White);
        Assert.Equal((Outcome.None, Ending.Abandoned, Phase.Over), (abandoned.Outcome, abandoned.Ending, abandoned.Phase));
    }

    // "put N", "choose Q", "turn L|R|n" (the chosen quadrant) or "turn Q L|R".
    private static string? Apply(GameModel game, string step)
    {
        string[] w = step.Split(' ');
        static TurnDirection Direction(string d) => d switch { "L" => TurnDirection.Left, "R" => TurnDirection.Right, _ => (TurnDirection)int.Parse(d, System.Globalization.CultureInfo.InvariantCulture) };
        return w[0] switch
        {
            "put" => game.Put(int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)),
            "choose" => game.ChooseQuadrant(int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture)),
            _ when w.Length == 3 => game.Turn(int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture), Direction(w[2])),
            _ => game.Turn(Direction(w[1])),
        };
    }
}
