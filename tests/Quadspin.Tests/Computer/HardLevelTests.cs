using System.Diagnostics;
using Quadspin.Engine.Randomness;
using Quadspin.Game.Computer;
using Quadspin.Game.Computer.Hard;
using Quadspin.Game.Settings;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Computer;

/// <summary>The hard level through the real scene 1, headless: the choice on the card, its games, leaving in the middle of a search.</summary>
public sealed class HardLevelTests : IDisposable
{
    // Waits on the search thread are bounded generously; no test depends on how fast it is.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees a level saved by
    /// another; Dispose removes the folder afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quadspin-hard-").FullName;

    private string PreferencesFile => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Without a given source the draws come from seed 1, so they repeat from run to run. Games
    /// opened within one test share the preferences file.
    /// </summary>
    private GameDriver Open(IRandomSource? random = null) =>
        new(SceneIndex.COMPUTER, random ?? new SystemRandomSource(1), configure: world => Preferences.Install(world, PreferencesFile));

    [Fact]
    public void TheLevelIsChosenOnTheCardAndRemembered()
    {
        GameDriver first = Open();
        ComputerAI ai = first.Get<ComputerAI>();
        Assert.Equal(ComputerAI.EASY, ai.level);
        Assert.True(first.Shown("Level Easy mark") && !first.Shown("Level Hard mark"));

        first.Press("Level Hard");
        Assert.Equal(ComputerAI.HARD, ai.level);
        Assert.True(first.Shown("Level Hard mark") && !first.Shown("Level Easy mark"));
        // Picking a level only stores it: no colour is chosen by it and the game has not begun.
        Assert.Equal(0, ai.player);

        // A new run reads the file.
        GameDriver second = Open();
        Assert.Equal(ComputerAI.HARD, second.Get<ComputerAI>().level);
        Assert.True(second.Shown("Level Hard mark"));
        second.Press("Level Easy");
        Assert.Equal(ComputerAI.EASY, Open().Get<ComputerAI>().level);
    }

    [Fact]
    public void AtTheHardLevelTheComputerStillOpensOnACentreWithoutSearching()
    {
        // Centre 2 is cell 25, followed by quadrant 1 and a right turn. That quadrant does not
        // hold cell 25, and a centre would not move anyway.
        GameDriver game = Open(new ScriptedRandomSource([2, 1, 0]));
        game.Press("Level Hard");
        game.Press("Choose White");
        ComputerAI ai = game.Get<ComputerAI>();

        Assert.Equal([25], Enumerable.Range(0, 36).Where(i => ai.table[i] == 2));
        Assert.Equal(1, ai.turn);
        Assert.Null(ai.hardSearch);
        Assert.True(game.Shown("Your Turn Text"));
        Assert.False(game.Shown("Choose Menu"));
    }

    [Theory]
    [InlineData("Black")]
    [InlineData("White")]
    public void AWholeGameAgainstTheHardLevel(string colour)
    {
        GameDriver game = Open();
        ComputerAI ai = game.Get<ComputerAI>();
        ai.hardBudget = 0.05f;
        game.Press("Level Hard");
        game.Press("Choose " + colour);
        // Swaps the colours: 3 - 1 = 2 and 3 - 2 = 1.
        int computer = 3 - ai.player;

        // The player takes the first empty cell and turns quadrant 0 left, move after move.
        while (ai.isPlaying)
        {
            int cell = Array.IndexOf(ai.table, 0);
            game.TapCell(cell);
            // The ball can end the game by itself, and then there is no quadrant left to turn.
            if (!ai.isPlaying)
            {
                break;
            }
            game.TapQuadrant(0);
            game.Press("Turn Left");
            if (!ai.isPlaying)
            {
                break;
            }

            // The search runs from the end of the player's turn; its move waits for the full second.
            int before = Count(ai, computer);
            (ulong white, ulong black) = Bitboard.FromTable(ai.table);
            Assert.NotNull(ai.hardSearch);
            // Waits in real time without advancing the game, so the result is ready while the full
            // game wait is still ahead. The check after the next run then shows that an early
            // result is held back.
            Assert.True(SpinWait.SpinUntil(() => !ai.hardSearch!.IsRunning, Patience));
            HardMove chosen = ai.hardSearch!.Result;
            game.RunSeconds(ComputerAI.MOVE_WAIT - 0.1f);
            Assert.Equal(before, Count(ai, computer));

            // Then the board is the searched move played: the ball, and the turn unless the ball ended the game.
            game.RunSeconds(0.15f);
            // Play takes the mover's balls first and changes both boards in place, so the
            // arguments are swapped with the computer's colour. The boards were read after the
            // player's turn, so they must now equal the table.
            if (computer == 1)
            {
                Bitboard.Play(ref white, ref black, chosen.Code);
            }
            else
            {
                Bitboard.Play(ref black, ref white, chosen.Code);
            }
            Assert.Equal((white, black), Bitboard.FromTable(ai.table));
            game.Settle();
            ai.AssertBoardMatchesTheScreen();
        }

        Assert.True(game.Shown("Computer Won"), "the computer wins against a player who does not look");
        Assert.False(game.Shown("You Won") || game.Shown("Draw"));
        Assert.True(game.Shown("Menu Button"));
        Assert.Equal("Over", game.Played[^1]);
    }

    [Fact]
    public void TheHardLevelBeatsTheEasyOne()
    {
        // The player's side is the hard search, played by taps; the scene's computer is the easy level.
        var search = new HardSearch(18);
        // Even games give the hard search black and the first move; odd games give it white, after
        // the computer's opening. Each game has its own seed, from 100 to 103.
        for (int g = 0; g < 4; g++)
        {
            GameDriver game = Open(new SystemRandomSource(100 + g));
            ComputerAI ai = game.Get<ComputerAI>();
            game.Press(g % 2 == 0 ? "Choose Black" : "Choose White");
            int me = ai.player;
            // 18 is half of the 36 cells, the largest number of balls one side can place.
            for (int move = 0; ai.isPlaying && move < 18; move++)
            {
                (ulong white, ulong black) = Bitboard.FromTable(ai.table);
                // With no time limit and a fixed depth the choice does not depend on the machine's
                // speed. The side to move is passed first.
                HardMove m = me == 1
                    ? search.Choose(white, black, float.PositiveInfinity, maxDepth: 3)
                    : search.Choose(black, white, float.PositiveInfinity, maxDepth: 3);
                game.TapCell(m.Cell);
                if (!ai.isPlaying)
                {
                    break;
                }
                game.TapQuadrant(m.Quadrant);
                game.Press(m.Direction == 0 ? "Turn Left" : "Turn Right");
                // Runs past the computer's wait so that its reply is on the table, then lets the
                // turn finish before the next position is read and tapped.
                game.RunSeconds(ComputerAI.MOVE_WAIT + 0.1f);
                game.Settle();
            }

            Assert.True(game.Shown("You Won"), $"game {g}: {string.Join(" ", ai.table)}");
        }
    }

    /// <summary>Black's first move against the hard level, which sets the computer searching.</summary>
    private (GameDriver Game, ComputerAI Ai) AfterBlacksFirstMove(float hardBudget)
    {
        GameDriver game = Open();
        ComputerAI ai = game.Get<ComputerAI>();
        ai.hardBudget = hardBudget;
        game.Press("Level Hard");
        game.Press("Choose Black");
        // Cell 14 lies in quadrant 0, so turning quadrant 3 leaves the ball where it is.
        game.TapCell(14);
        game.TapQuadrant(3);
        game.Press("Turn Right");
        return (game, ai);
    }

    [Fact]
    public void AnEndedSearchDoesNotMoveBehindThePauseScreen()
    {
        (GameDriver game, ComputerAI ai) = AfterBlacksFirstMove(hardBudget: 0.05f);
        game.Press("Pause Button");
        // The search may end during the pause, since its thread does not follow game time; what
        // must wait is playing its move. Black has moved, so a 1 in the table can only be the
        // computer's ball.
        Assert.True(SpinWait.SpinUntil(() => !ai.hardSearch!.IsRunning, Patience));

        game.RunSeconds(3f);
        Assert.Equal(0, ai.table.Count(c => c == 1));

        game.Press("Resume Button");
        game.RunSeconds(ComputerAI.MOVE_WAIT);
        Assert.Equal(1, ai.table.Count(c => c == 1));
        Assert.True(game.Shown("Your Turn Text"));
    }

    [Fact]
    public void LeavingTheSceneInTheMiddleOfASearchStopsIt()
    {
        (GameDriver game, ComputerAI ai) = AfterBlacksFirstMove(hardBudget: 600f);
        BackgroundSearch search = ai.hardSearch!;
        Assert.True(search.IsRunning);

        game.LeaveByThePauseMenu();
        game.Step();
        Assert.Equal(SceneIndex.MAIN_MENU, game.World.CurrentScene);

        Assert.True(SpinWait.SpinUntil(() => !search.IsRunning, Patience), "the search is still running");
        Assert.True(search.IsCancelled && search.Result.Cancelled);
        Assert.Equal(1, ai.table.Count(c => c != 0));
    }

    private static int Count(ComputerAI ai, int colour) => ai.table.Count(c => c == colour);
}
