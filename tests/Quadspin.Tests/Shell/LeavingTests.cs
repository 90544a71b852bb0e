using Quadspin.Engine.Input;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Tests.Online;
using Quadspin.Tests.TestKit;

namespace Quadspin.Tests.Shell;

/// <summary>Leaving a game in progress asks first, in words that say what it costs; a game not begun or over is left at once.</summary>
public sealed class LeavingTests
{
    public static TheoryData<string, int, string[], string?> Cases => new()
    {
        { "a local game in progress", SceneIndex.LOCAL, ["ball"], LeaveConfirmation.OFFLINE },
        { "a local game before its first ball", SceneIndex.LOCAL, [], null },
        { "the computer's game in progress", SceneIndex.COMPUTER, ["black", "ball"], LeaveConfirmation.OFFLINE },
        { "the computer's game before a colour", SceneIndex.COMPUTER, [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheMenuFromThePauseScreenAsksOnlyWhenAGameWouldBeLost(string name, int scene, string[] setup, string? cost)
    {
        var game = new GameDriver(scene);
        foreach (string step in setup)
        {
            Act(game, step);
        }

        game.Press("Pause Button");
        game.Press("Pause Menu Button");
        game.Step();
        if (cost is null)
        {
            Assert.True(SceneIndex.MAIN_MENU == game.World.CurrentScene, name);
            return;
        }

        Assert.Equal(scene, game.World.CurrentScene);
        Assert.True(game.Shown("Leave Dialog"));
        Assert.Equal(cost, game.TextOf("Leave Cost"));

        // Stay (by a press, and by Escape) keeps the game behind its pause screen.
        game.Press("Stay Button");
        Assert.False(game.Shown("Leave Dialog"));
        Assert.True(game.Shown("Pause Screen"));
        game.Press("Pause Menu Button");
        game.Host.PressKey(Key.Escape);
        game.Step();
        Assert.False(game.Shown("Leave Dialog"));
        Assert.True(game.Shown("Pause Screen"));

        // The keys start on Stay; Leave is one step on.
        game.Press("Pause Menu Button");
        game.Step();
        game.Host.PressKey(Key.Down);
        game.Step();
        game.Host.PressKey(Key.Enter);
        game.Step(2);
        Assert.Equal(SceneIndex.MAIN_MENU, game.World.CurrentScene);
    }

    [Fact]
    public async Task LeavingAnOnlineGameInPlaySaysItIsLostAndTheOpponentWins()
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        white.Press("Pause Button");
        white.Press("Pause Menu Button");
        Assert.Equal(LeaveConfirmation.ONLINE, white.TextOf("Leave Cost"));
        white.Press("Leave Button");
        pair.PumpUntil(() => black.Shown("Black Won"), "the opponent's win");
        white.Step();
        Assert.Equal(SceneIndex.MAIN_MENU, white.World.CurrentScene);
        // The menu lets the window close without a word.
        Assert.False(white.World.HoldsClose?.Invoke() ?? false);
    }

    [Fact]
    public async Task ClosingTheWindowDuringAnOnlineGameAsksAndLeavingEndsTheRun()
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        GameDriver white = pair.Join();
        pair.PumpUntil(() => OnlinePair.Control(white).player == 1, "the room");
        // Waiting for an opponent, nothing is lost: the window closes at once.
        Assert.False(white.World.HoldsClose!());

        GameDriver black = pair.Join();
        pair.PumpUntil(() => OnlinePair.Control(black).isStarted && OnlinePair.Control(white).isStarted, "the game");
        Assert.True(black.World.HoldsClose!());
        Assert.True(black.Shown("Leave Dialog"));
        Assert.Equal(LeaveConfirmation.ONLINE, black.TextOf("Leave Cost"));
        black.Press("Stay Button");
        Assert.False(black.World.QuitRequested);

        Assert.True(black.World.HoldsClose!());
        black.Press("Leave Button");
        Assert.True(black.World.QuitRequested);
        pair.PumpUntil(() => white.Shown("White Won"), "the opponent's win");
    }

    private static void Act(GameDriver game, string step)
    {
        switch (step)
        {
            case "ball":
                game.TapCell(14);
                break;
            case "black":
                game.Press("Choose Black");
                break;
        }
    }
}
