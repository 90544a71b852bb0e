using Quadspin.Engine.Input;
using Quadspin.Game.Computer;
using Quadspin.Game.Local;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

/// <summary>The how-to-play page, from the menu and over a game: what opens it, what closes it, and that the game waits behind it.</summary>
public sealed class HowToPlayTests
{
    private const string PAGE = "Help Title";

    public static TheoryData<string, string> MenuWays() => new()
    {
        { "tap", "tap Close" },
        { "keys", "Escape" },
        { "keys", "Enter" },
        { "F1", "F1" },
    };

    [Theory]
    [MemberData(nameof(MenuWays))]
    public void TheMenuEntryOpensThePageInPlaceOfTheMenuAndClosingBringsTheMenuBack(string open, string close)
    {
        var game = new GameDriver(SceneIndex.MAIN_MENU);
        switch (open)
        {
            case "tap":
                game.Press(MainMenuScene.HELP_ENTRY);
                break;
            case "keys":
                // The last entry, under the modes, in the menu's reach of the arrow keys.
                for (int i = 0; i < 4; i++)
                {
                    game.Host.PressKey(Key.Down);
                }
                game.Host.PressKey(Key.Enter);
                break;
            default:
                game.Host.PressKey(Key.F1);
                break;
        }
        game.Step();
        Assert.True(game.Shown(PAGE));
        Assert.True(game.Shown(HowToPlay.CLOSE));
        Assert.False(game.Shown("Computer Button"));
        Assert.False(game.Shown(MainMenuScene.HELP_ENTRY));

        if (close == "tap Close")
        {
            game.Press(HowToPlay.CLOSE);
        }
        else
        {
            game.Host.PressKey(Enum.Parse<Key>(close));
        }
        game.Step();
        Assert.False(game.Shown(PAGE));
        Assert.True(game.Shown("Computer Button"));
        Assert.True(game.Shown(MainMenuScene.HELP_ENTRY));
        Assert.Equal(SceneIndex.MAIN_MENU, game.World.CurrentScene);
    }

    [Fact]
    public void OverALocalGameThePageShieldsTheBoardAndEscapeGoesBackToPlay()
    {
        var game = new GameDriver(SceneIndex.LOCAL);
        GameControl control = game.Get<GameControl>();
        game.Move(0, 0, left: true);
        game.Host.PressKey(Key.F1);
        game.Step();
        Assert.True(game.Shown(PAGE));

        // Neither a tap on the board nor the board's keys reach it.
        game.TapCell(14);
        game.TapWorld(0f, 0f);
        game.Host.PressKey(Key.Down);
        game.Host.PressKey(Key.Digit1);
        game.Step();
        Assert.Equal(0, control.table[14]);
        Assert.Single(control.model.Moves);
        Assert.Equal(-1, control.model.PendingBall);
        Assert.True(game.Shown(PAGE));

        // Escape closes the page, and only the page: the game is not left paused.
        game.Host.PressKey(Key.Escape);
        game.Step();
        Assert.False(game.Shown(PAGE));
        Assert.False(game.Shown("Pause Screen"));
        game.Move(14, 1, left: false);
        Assert.Equal(2, control.model.Moves.Count);

        // Over the pause screen, the page goes back to the pause screen when it closes.
        game.Press("Pause Button");
        game.Host.PressKey(Key.F1);
        game.Step();
        Assert.True(game.Shown(PAGE));
        Assert.False(game.Shown("Resume Button"));
        game.Press(HowToPlay.CLOSE);
        Assert.True(game.Shown("Resume Button"));
        game.Press("Resume Button");
        game.Move(20, 2, left: true);
        Assert.Equal(3, control.model.Moves.Count);
    }

    [Fact]
    public void TheComputerWaitsWhileThePageIsOpen()
    {
        var game = new GameDriver(SceneIndex.COMPUTER);
        ComputerAI control = game.Get<ComputerAI>();
        control.setPlayer(2);
        game.Step();
        game.TapCell(14);
        game.TapQuadrant(1);
        game.Press("Turn Left");
        game.Press("Help Button");
        Assert.True(game.Shown(PAGE));
        game.RunSeconds(4f);
        Assert.Single(control.model.Moves);

        game.Press(HowToPlay.CLOSE);
        game.RunSeconds(4f);
        Assert.Equal(2, control.model.Moves.Count);
    }

    [Fact]
    public void OnASmallWindowTheRulesAndTheKeysTakeAPageEachAndAWiderWindowJoinsThem()
    {
        var game = new GameDriver(SceneIndex.MAIN_MENU, width: 360, height: 480);
        game.Press(MainMenuScene.HELP_ENTRY);
        game.Step();
        Assert.True(game.Shown("Help Rule"));
        Assert.False(game.Shown("Help Key"));
        Assert.Equal("Keys", Label(game, HowToPlay.TURN));

        game.Press(HowToPlay.TURN);
        game.Step();
        Assert.False(game.Shown("Help Rule"));
        Assert.True(game.Shown("Help Key"));
        Assert.True(game.Shown(PAGE));
        Assert.Equal("Rules", Label(game, HowToPlay.TURN));

        // The arrow keys turn the page too, and closing and opening again starts on the rules.
        game.Host.PressKey(Key.Left);
        game.Step();
        Assert.True(game.Shown("Help Rule"));
        Assert.False(game.Shown("Help Key"));
        game.Host.PressKey(Key.Right);
        game.Step();
        Assert.True(game.Shown("Help Key"));
        game.Press(HowToPlay.CLOSE);
        game.Step();
        Assert.False(game.Shown(HowToPlay.TURN));
        game.Host.PressKey(Key.F1);
        game.Step();
        Assert.True(game.Shown("Help Rule"));
        Assert.False(game.Shown("Help Key"));

        // Made larger while open, the page is whole again, with nothing to turn.
        game.World.Screen.Resize(540, 960);
        game.Step();
        Assert.True(game.Shown("Help Rule"));
        Assert.True(game.Shown("Help Key"));
        Assert.False(game.Shown(HowToPlay.TURN));
        Assert.Empty(HudBoxes.Faults(game.World));
        game.Host.PressKey(Key.Right);
        game.Step();
        Assert.True(game.Shown("Help Rule"));
        Assert.True(game.Shown("Help Key"));
    }

    private static string Label(GameDriver game, string control) =>
        game.Object(control).GetComponentInChildren<Quadspin.Engine.Rendering.TextRenderer>()!.Text;
}
