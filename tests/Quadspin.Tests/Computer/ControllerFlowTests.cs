using System.Numerics;
using Quadspin.Engine.Animation;
using Quadspin.Engine.Controls;
using Quadspin.Game.Computer;

namespace Quadspin.Tests.Computer;

/// <summary>The turn flow of the game against the computer, through the real scene 1.</summary>
public class ControllerFlowTests
{
    /// <summary>
    /// Cells are numbered along the rows, six to a row, so 7 is row 1, column 1. A centre stays in
    /// place when its quadrant turns, so the opening ball is found on the same cell whatever turn
    /// is drawn.
    /// </summary>
    private static readonly int[] Centres = [7, 10, 25, 28];

    [Fact]
    public void TheSceneOpensOnTheColourChoiceAndTheBoardTakesNoTap()
    {
        var game = new ComputerGame();
        Assert.True(game.Shown("Choose Menu") && game.Shown("Choose Text") && game.Shown("Pause Button"));
        Assert.False(game.Shown("Your Turn Text") || game.Shown("Menu Button") || game.Shown("Turn Left") || game.Shown("Area0"));
        Assert.Empty(game.ShownOutcomes());

        // Every cell that the colour card's buttons leave free: a tap there reaches the board.
        Button[] controls = game.Driver.World.FindComponents<Quadspin.Engine.Controls.Button>().ToArray();
        for (int cell = 0; cell < 36; cell++)
        {
            Vector2 p = Game.Scenes.BoardBuilder.CellCentre(cell);
            if (!controls.Any(b => b.Contains(p)))
            {
                game.Driver.TapCell(cell);
            }
        }

        Assert.Empty(game.Balls(1).Concat(game.Balls(2)));
        Assert.Equal(0, game.AI.player);
        Assert.Empty(game.Played);
    }

    [Fact]
    public void TakingBlackLeavesTheBoardEmptyForTheHumansFirstBall()
    {
        var game = new ComputerGame();
        game.Choose("Black");
        Assert.False(game.Shown("Choose Menu") || game.Shown("Choose Text"));
        Assert.True(game.Shown("Your Turn Text"));
        // turn holds the colour to move. Black begins, so it is the human's 2 at once and the
        // computer makes no opening.
        Assert.Equal(2, game.AI.turn);

        game.Driver.TapCell(14);

        Assert.Equal([14], game.Balls(2));
        Assert.Equal(["Piece"], game.Played);
        // The ball alone does not pass the move on: the turn text stays until a quadrant is
        // picked, and only then do the turn buttons come up.
        Assert.True(game.Shown("Area3") && game.Shown("Your Turn Text"));
        game.Driver.TapQuadrant(3);
        Assert.False(game.Shown("Area3") || game.Shown("Your Turn Text"));
        Assert.True(game.Shown("Turn Right"));
    }

    [Theory]
    // draw of the centre, of the quadrant, of the direction (1 left)
    [InlineData(0, 0, 1)]
    [InlineData(1, 3, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 2, 0)]
    public void TakingWhiteLetsTheComputerOpenOnACentreWithATurn(int centre, int quadrant, int direction)
    {
        var game = new ComputerGame(centre, quadrant, direction);
        game.Choose("White");
        // Long enough for the turn animation to end, so the angle read below is the final one: 90
        // for left, -90 for right.
        game.Driver.RunSeconds(2f);

        Assert.Equal([Centres[centre]], game.Balls(2));
        Assert.Empty(game.Balls(1));
        Assert.Equal(1, game.BallObjects("Black ball"));
        Assert.Equal(["Turn"], game.Played);
        Assert.Equal("Places" + quadrant, game.AI.chosenArea?.Name);
        float angle = game.Driver.Object("Places" + quadrant).Transform.AngleZ;
        Assert.Equal(direction == 1 ? 90f : -90f, angle, 2);
        Assert.Equal(1, game.AI.turn);
        Assert.True(game.Shown("Your Turn Text"));
        game.AssertBoardMatchesTheScreen();
    }

    [Theory]
    [InlineData(1, "White")]
    [InlineData(2, "Black")]
    public void ADrawnColourShowsAtOnceAndSettlesTwoAndAHalfSecondsLater(int drawn, string trigger)
    {
        // The first draw is the colour, the other three the computer's opening: centre 0, quadrant
        // 0, left. They matter only when 1 is drawn, as the human is then white and the computer
        // opens on cell 7; with 2 the table stays empty.
        var game = new ComputerGame(drawn, 0, 0, 1);
        game.Choose("Random");
        Animator ball = game.AI.chooseAnim;
        Assert.Equal(drawn, game.AI.player);
        Assert.Equal([trigger], ball.FiredTriggers);
        Assert.Equal(trigger, ball.CurrentState?.Name);

        // The other controls take no press while the colour is shown.
        game.Choose(drawn == 1 ? "Black" : "White");
        game.Choose("Random");
        // Stops 0.05 seconds short of the wait. The colour is already set in player, but the card
        // is still up and no ball is down; the later run of 0.05 seconds completes the wait.
        game.Driver.RunSeconds(ComputerAI.DRAW_WAIT - 0.05f);
        Assert.Equal(drawn, game.AI.player);
        Assert.Equal([trigger], ball.FiredTriggers);
        Assert.True(game.Shown("Choose Menu") && game.Shown("Choose Text"));
        Assert.False(game.Shown("Your Turn Text"));
        Assert.All(game.AI.placeColliders, c => Assert.False(c.Enabled));
        Assert.Empty(game.Balls(1).Concat(game.Balls(2)));

        game.Driver.RunSeconds(0.05f);
        Assert.False(game.Shown("Choose Menu") || game.Shown("Choose Text"));
        Assert.True(game.Shown("Your Turn Text"));
        Assert.Equal(drawn == 1 ? [Centres[0]] : [], game.Balls(2));
        Assert.Equal(drawn == 1 ? 1 : 2, game.AI.turn);
    }

    [Fact]
    public void TheComputerMovesOneSecondAfterTheHumansTurnAndIgnoresTapsMeanwhile()
    {
        var game = new ComputerGame(0);
        game.Choose("Black");
        // Cell 14 is the lower right corner of quadrant 0, and a left turn carries it to the upper
        // right corner, cell 2. The table holds the turned position at once, before the animation
        // ends.
        game.HumanMove(14, 0, true);
        double turned = game.Driver.World.Time.Time;
        Assert.Equal([2], game.Balls(2));
        Assert.Equal(1, game.AI.turn);
        string[] played = game.Played.ToArray();

        game.Driver.RunSeconds(0.5f);
        foreach (int cell in new[] { 0, 20, 35 })
        {
            game.Driver.TapCell(cell);
        }

        // Measured from the clock reading taken after the human's turn, so any game time the taps
        // used up is counted and the run still ends 0.05 seconds before the computer's move.
        game.Driver.RunSeconds((float)(turned + ComputerAI.MOVE_WAIT - 0.05 - game.Driver.World.Time.Time));
        Assert.Equal([2], game.Balls(2));
        Assert.Empty(game.Balls(1));
        Assert.Equal(played, game.Played);
        Assert.False(game.Shown("Your Turn Text"));

        game.Driver.RunSeconds(0.05f);
        // Ball and turn in the same frame.
        Assert.Single(game.Balls(1));
        Assert.Equal([.. played, "Piece", "Turn"], game.Played);
        Assert.Equal(2, game.AI.turn);
        Assert.True(game.Shown("Your Turn Text"));
        // The table is ahead of the screen while a quadrant is still turning, so the two can be
        // compared only after the animation has finished.
        game.Driver.Settle();
        game.AssertBoardMatchesTheScreen();
    }

    [Theory]
    [InlineData("the computer's wait")]
    [InlineData("the wait after a drawn colour")]
    public void APauseDuringAWaitHoldsItUntilResumed(string wait)
    {
        // The draws serve both cases. For a drawn colour, 1 makes the human white, so the end of
        // the wait shows as the computer's opening ball; in the other case it shows as its reply.
        var game = new ComputerGame(1, 0, 0, 1, 0);
        bool computer = wait == "the computer's wait";
        if (computer)
        {
            game.Choose("Black");
            game.HumanMove(14, 0, true);
        }
        else
        {
            game.Choose("Random");
        }
        int[] before = game.AI.table.ToArray();
        game.Driver.RunSeconds(0.5f);

        game.Driver.Press("Pause Button");
        game.Driver.RunSeconds(10f);
        Assert.Equal(before, game.AI.table);
        // The card is gone in the computer's wait, but stays up after a drawn colour even behind
        // the pause, because pausing hides it only while player is 0.
        Assert.Equal(computer, !game.Shown("Choose Menu"));

        game.Driver.Press("Resume Button");
        // Time spent paused does not count: the rest of the wait runs after the resume.
        float rest = (computer ? ComputerAI.MOVE_WAIT : ComputerAI.DRAW_WAIT) - 0.5f;
        // With a wait of 1 second, 0.5 has passed before the pause, so this run reaches 0.9 and
        // the next 1.05: the table must change between the two.
        game.Driver.RunSeconds(rest - 0.1f);
        Assert.Equal(before, game.AI.table);
        game.Driver.RunSeconds(0.15f);
        Assert.NotEqual(before, game.AI.table);
        Assert.True(game.Shown("Your Turn Text"));
    }

    [Fact]
    public void PauseHidesTheColourChoiceOnlyWhileNoColourIsChosenAndStopsTheTurnButtons()
    {
        var game = new ComputerGame();
        game.Driver.Press("Pause Button");
        Assert.False(game.Shown("Choose Menu"));
        Assert.True(game.Shown("Choose Text"));
        game.Driver.Press("Resume Button");
        Assert.True(game.Shown("Choose Menu"));

        game.Choose("Black");
        game.Driver.TapCell(0);
        game.Driver.TapQuadrant(1);
        game.Driver.Press("Pause Button");
        Assert.False(game.Shown("Choose Menu"));
        // Calls the method directly, so the test shows that the turn itself is refused during a
        // pause, whether or not the button can be reached.
        game.AI.TurnLeft();
        Assert.Equal(["Piece"], game.Played);

        game.Driver.Press("Resume Button");
        Assert.False(game.Shown("Choose Menu"));
        game.Driver.Press("Turn Left");
        Assert.Equal(["Piece", "Turn"], game.Played);
    }

    public static TheoryData<string, int[], int[], int, int, bool, string, string[]> Endings => new()
    {
        // The human plays black; white cells are the computer's.
        { "the human's ball makes five", [], [0, 1, 2, 3], 4, -1, true, "You Won", ["Piece", "Over"] },
        // Quadrant 1 turned right brings 15, 9 and 3 to row 0 beside 1 and 2.
        { "the human's turn makes five for the computer", [1, 2, 3, 9, 15], [], 30, 1, false, "Computer Won", ["Turn", "Over"] },
        // ... and 16, 17 to column 3 above 21, 27 and the human's new ball on 33.
        { "the human's turn makes five for both", [1, 2, 3, 9, 15], [16, 17, 21, 27], 33, 1, false, "Draw", ["Turn", "Over"] },
        {
            "the last empty cell makes five", [5, 8, 9, 12, 13, 16, 17, 20, 21, 24, 25, 28, 29, 32, 33],
            [0, 1, 2, 3, 6, 7, 10, 11, 14, 15, 18, 19, 22, 23, 26, 27, 30, 31, 34, 35], 4, -1, true, "You Won", ["Piece", "Over"]
        },
        { "the computer's ball makes five", [6, 7, 8, 9], [], 30, 3, true, "Computer Won", ["Turn", "Piece", "Over"] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryBallAndEveryTurnIsChecked(string ending, int[] white, int[] black, int cell, int quadrant, bool left, string outcome, string[] lastSounds)
    {
        var game = new ComputerGame(0);
        game.Choose("Black");
        // Written to the table only, without ball objects, so the screen cannot be compared with
        // the table in this test.
        game.With(1, white).With(2, black);

        if (quadrant < 0)
        {
            game.Driver.TapCell(cell);
        }
        else
        {
            game.Round(cell, quadrant, left);
        }

        Assert.True(new[] { outcome }.SequenceEqual(game.ShownOutcomes()), ending);
        Assert.Equal(lastSounds, game.Played.TakeLast(lastSounds.Length));
        Assert.False(game.Shown("Your Turn Text") || game.Shown("Area0") || game.Shown("Turn Left"));
        // The move is not passed on once a ball ends the game: it stays 2 after the human's last
        // ball and 1 after the computer's. A turn by the human that ends the game still leaves it
        // at 1.
        Assert.Equal(quadrant < 0 ? 2 : 1, game.AI.turn);
        int[] table = game.AI.table.ToArray();
        // Longer than the computer's wait, so a reply still pending after the end would show up as
        // a changed table.
        game.Driver.RunSeconds(2f);
        Assert.Equal(table, game.AI.table);
    }
}
