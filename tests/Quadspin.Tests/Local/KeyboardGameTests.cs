using Quadspin.Engine.Input;
using Quadspin.Game.Computer;
using Quadspin.Game.Local;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Game.Shell.Sound;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Local;

/// <summary>Games played with the keyboard alone, through the same rules as taps.</summary>
public sealed class KeyboardGameTests
{
    private static GameControl Control(GameDriver g) => g.Get<GameControl>();

    [Fact]
    public void AWholeLocalGameIsPlayedByKeysFromTheMenuToTheEnd()
    {
        var game = new GameDriver(SceneIndex.MAIN_MENU);
        Press(game, Key.Down);
        Press(game, Key.Enter);
        game.Step();
        Assert.Equal(SceneIndex.LOCAL, game.World.CurrentScene);

        int[] black = [0, 1, 2, 3];
        int[] white = [18, 19, 20, 24];
        int k = 0;
        for (int m = 0; m < 4; m++)
        {
            foreach (int cell in new[] { black[m], white[m] })
            {
                CursorTo(game, cell);
                Assert.True(game.Shown("Cell Cursor"), "the cursor shows where the ball goes");
                // Both ways of each half of the move, by turns.
                Press(game, k % 2 == 0 ? Key.Enter : Key.Space);
                Assert.True(game.Shown("Quadrant Cursor"));
                if (k % 2 == 0)
                {
                    Press(game, Key.Digit4);
                }
                else
                {
                    // Arrows move the quadrant cursor to the bottom right, then Enter takes it.
                    Press(game, Key.Down);
                    Press(game, Key.Right);
                    Press(game, Key.Enter);
                }
                Assert.True(game.Shown("Turn Left"));
                Press(game, k % 2 == 0 ? Key.Q : Key.Left);
                game.Settle();
                k++;
            }
        }
        CursorTo(game, 4);
        Press(game, Key.Enter);
        game.Step();
        Assert.True(game.Shown("Black Won"));
        Assert.Equal(2, Control(game).table[4]);
        Assert.Equal(4 + 4 + 1, Control(game).table.Count(c => c != 0));

        // The end screen's controls take the keys: "Play again" first, then the menu.
        Press(game, Key.Enter);
        game.Step();
        Assert.Equal(SceneIndex.LOCAL, game.World.CurrentScene);
        Assert.All(Control(game).table, c => Assert.Equal(0, c));
    }

    [Fact]
    public void KeysFollowTheSameRulesAsTaps()
    {
        var game = new GameDriver(SceneIndex.LOCAL);
        // Before a ball, digits and turn keys do nothing.
        Press(game, Key.Digit1);
        Press(game, Key.E);
        Assert.False(game.Shown("Turn Left"));
        CursorTo(game, 14);
        Press(game, Key.Enter);
        Assert.Equal(2, Control(game).table[14]);
        // While a quadrant is to be chosen, Space chooses the cursor's quadrant; it puts no second ball.
        Press(game, Key.Space);
        Assert.True(game.Shown("Turn Right"));
        Press(game, Key.E);
        game.Settle();
        // The bottom right corner of the top left quadrant, turned clockwise, is its bottom left.
        Assert.Equal(2, Control(game).table[12]);
        Assert.Equal(1, Control(game).table.Count(c => c != 0));

        // A taken cell takes no ball, and white is still to move.
        CursorTo(game, 12);
        Press(game, Key.Enter);
        Assert.Equal(1, Control(game).table.Count(c => c != 0));
        Assert.True(game.Shown("White Turn Text"));
        Assert.Equal(1, Control(game).turn);
    }

    [Fact]
    public void EscapeOrTheResumeControlLeaveThePauseScreen()
    {
        var game = new GameDriver(SceneIndex.LOCAL);
        for (int round = 0; round < 2; round++)
        {
            Press(game, Key.Escape);
            Assert.True(game.Shown("Pause Screen"));
            Assert.False(Control(game).isPlaying);
            // The board takes no keys behind the pause screen; its own controls do.
            Press(game, Key.Digit1);
            Press(game, round == 0 ? Key.Escape : Key.Enter);
            Assert.False(game.Shown("Pause Screen"));
            Assert.True(Control(game).isPlaying);
        }
        Assert.All(Control(game).table, c => Assert.Equal(0, c));
    }

    [Fact]
    public void TheColourCardAndTheComputerGameTakeKeys()
    {
        var game = new GameDriver(SceneIndex.COMPUTER);
        Press(game, Key.Right);
        Press(game, Key.Enter);
        ComputerAI control = game.Get<ComputerAI>();
        Assert.Equal(2, control.player);
        Assert.False(game.Shown("Choose Menu"));
        Press(game, Key.Enter);
        Press(game, Key.Digit1);
        Press(game, Key.Q);
        Assert.Equal(1, control.table.Count(c => c == 2));
        game.RunSeconds(ComputerAI.MOVE_WAIT + 0.5f);
        Assert.Equal(1, control.table.Count(c => c == 1));
    }

    [Fact]
    public void MTurnsEverySoundOffAndOnAndTheChoiceIsKept()
    {
        var game = new GameDriver(SceneIndex.LOCAL);
        Press(game, Key.M);
        Assert.True(game.Get<SoundSwitch>().Muted);
        Assert.True(game.Shown("Sound Off"));
        game.TapCell(14);
        Assert.Empty(game.Played);

        // Kept across scenes; the on-screen control turns it back on.
        game.Press("Turn Left");
        game.World.LoadScene(SceneIndex.MAIN_MENU);
        game.Step();
        Assert.True(game.Shown("Sound Off"));
        game.Press("Sound Button");
        Assert.False(game.Get<SoundSwitch>().Muted);
        game.Press("Local Button");
        game.Step();
        game.TapCell(14);
        Assert.Equal(["Piece"], game.Played);
    }

    /// <summary>A key, then one more frame: a keyboard tap on the board is picked up by the frame after the key.</summary>
    private static void Press(GameDriver game, Key key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    private static void CursorTo(GameDriver game, int cell)
    {
        KeyboardPlay keys = game.Get<KeyboardPlay>();
        if (!game.Shown("Cell Cursor"))
        {
            // The first arrow shows the cursor; move there and back.
            Press(game, Key.Up);
            Press(game, Key.Down);
        }
        while (keys.CursorCell != cell)
        {
            int row = cell / 6;
            int column = cell % 6;
            Key key = keys.CursorCell / 6 < row ? Key.Down
                : keys.CursorCell / 6 > row ? Key.Up
                : keys.CursorCell % 6 < column ? Key.Right
                : Key.Left;
            Press(game, key);
        }
    }
}
