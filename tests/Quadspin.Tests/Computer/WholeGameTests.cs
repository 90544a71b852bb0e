using Quadspin.Game.Computer;
using Quadspin.Game.Shell.Navigation;

namespace Quadspin.Tests.Computer;

/// <summary>
/// Whole games against the computer through the real scene 1, by taps and button presses, with
/// the computer's draws fixed: each ends in a different way.
/// </summary>
public class WholeGameTests
{
    public static TheoryData<string, string, int[], (int Cell, int Quadrant, bool Left)[], string, string[]> Games => new()
    {
        {
            "the human wins with a ball", "Black", [3, 1, 3, 1, 3, 3, 2],
            [(35, 3, true), (25, 1, false), (2, 3, true), (26, 3, true), (11, 0, false), (10, 0, false), (16, 3, false), (26, -1, true)],
            "You Won", ["Piece", "Over"]
        },
        {
            // White: the computer opens on a centre first.
            "the computer wins with a ball", "White", [0, 0, 0, 3, 2, 1, 1, 3, 0, 2, 0, 0, 1, 3, 2, 2],
            [(32, 0, true), (9, 3, false), (17, 1, false), (8, 0, false), (4, 2, false), (0, 0, false), (33, 1, false),
             (31, 1, false), (23, 2, false), (27, 3, false), (5, 2, false), (6, 1, true), (28, 3, false)],
            "Computer Won", ["Piece", "Over"]
        },
        {
            "the computer wins with its turn", "White", [3, 2, 1, 3, 3, 3, 2, 1, 2, 1, 2],
            [(6, 1, false), (26, 2, true), (8, 0, true), (5, 3, true), (12, 3, true), (33, 3, false), (31, 3, false), (15, 1, true)],
            "Computer Won", ["Turn", "Over"]
        },
        {
            "the human's turn gives the computer five", "Black", [2, 1, 2, 2, 3, 1, 0, 2, 0, 0],
            [(32, 2, false), (26, 1, true), (28, 1, true), (19, 1, true), (33, 2, true), (17, 2, false), (18, 1, true),
             (27, 0, false), (16, 1, true), (2, 3, false), (34, 2, true)],
            "Computer Won", ["Turn", "Over"]
        },
        {
            "the computer's turn gives both five", "White", [3, 0, 1, 0, 0, 1, 2, 0, 0, 0, 0, 1, 3, 1],
            [(7, 0, false), (30, 1, false), (11, 1, true), (3, 1, true), (24, 3, true), (30, 0, true), (18, 2, false),
             (16, 2, false), (33, 3, true), (29, 3, true), (8, 1, true)],
            "Draw", ["Turn", "Over"]
        },
        {
            // The last ball makes no five; its turn still comes, and the full board is a draw.
            "the human's ball fills the board and its turn draws", "White", [1, 2, 1, 2, 1, 2, 3, 0, 3, 2, 3, 0, 3, 3, 3, 1, 2, 0, 3, 2],
            [(4, 2, true), (35, 0, false), (27, 3, false), (34, 1, true), (18, 0, false), (4, 2, false), (24, 0, false),
             (29, 3, true), (0, 3, false), (7, 2, false), (0, 1, false), (9, 3, true), (20, 1, false), (11, 3, true),
             (35, 2, false), (25, 2, false), (21, 3, false), (5, 0, true)],
            "Draw", ["Turn", "Over"]
        },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void AGamePlaysToItsEnd(string name, string colour, int[] draws, (int Cell, int Quadrant, bool Left)[] moves, string outcome, string[] lastSounds)
    {
        var game = new ComputerGame(draws);
        game.Choose(colour);
        // With White the computer moves first, so its opening must be over before the loop expects
        // the human's turn.
        game.Driver.Settle();

        foreach ((int cell, int quadrant, bool left) in moves)
        {
            // A game that ends too early fails here, with its name and the cell of the next move.
            Assert.True(game.ShownOutcomes().Length == 0, $"{name}: over before the move on {cell}");
            Assert.True(game.Shown("Your Turn Text"));
            // AI.player holds the human's colour, so equality means the human is to move.
            Assert.Equal(game.AI.player, game.AI.turn);
            game.AssertBoardMatchesTheScreen();
            if (quadrant < 0)
            {
                // Only the ball is played here, because the game is over before any quadrant could
                // be turned.
                game.Driver.TapCell(cell);
                break;
            }
            game.Round(cell, quadrant, left);
        }

        Assert.Equal([outcome], game.ShownOutcomes());
        Assert.Equal(lastSounds, game.Played.TakeLast(2));
        Assert.False(game.AI.isPlaying);
        Assert.False(game.Shown("Your Turn Text") || game.Shown("Pause Button") || game.Shown("Turn Left") || game.Shown("Area0"));
        Assert.True(game.Shown("Menu Button"));

        // Nothing is pending and nothing can be tapped any more.
        int[] table = game.AI.table.ToArray();
        // Both copies are taken before the extra taps, so the later comparison is with the state
        // at the end of the game.
        string[] played = game.Played.ToArray();
        game.Driver.RunSeconds(2f);
        for (int cell = 0; cell < 36; cell++)
        {
            game.Driver.TapCell(cell);
        }

        game.Driver.TapQuadrant(1);
        Assert.Equal(table, game.AI.table);
        Assert.Equal(played, game.Played);
    }

    [Fact]
    public void TheMainMenuOpensTheGameAndTheEndOfTheGameLeadsBack()
    {
        var driver = new TestKit.GameDriver(SceneIndex.MAIN_MENU);
        driver.Press("Computer Button");
        driver.Step();
        Assert.Equal(SceneIndex.COMPUTER, driver.World.CurrentScene);
        Assert.True(driver.Shown("Choose Menu"));

        ComputerAI ai = driver.Get<Quadspin.Game.Computer.ComputerAI>();
        foreach (int c in new[] { 0, 1, 2, 3 })
        {
            ai.table[c] = 2;
        }

        driver.Press("Choose Black");
        driver.TapCell(4);
        driver.Press("Menu Button");
        Assert.Equal(SceneIndex.MAIN_MENU, driver.World.CurrentScene);
    }
}
