using Quadspin.Engine.Input;
using Quadspin.Game.Online;
using Quadspin.Game.Scenes;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>Giving an online game up: asked first, by mouse or keys; the resigner loses, the opponent is told and wins.</summary>
public sealed class ResignTests
{
    [Fact]
    public async Task ResigningAsksFirstThenTheResignerLosesAndTheOpponentIsToldItResigned()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join();
        pair.PumpUntil(() => Control(white).player == 1, "white waiting");
        // Nothing to give up before the game.
        white.Press("Pause Button");
        white.Step();
        Assert.False(white.Shown("Resign Button"));
        white.Press("Resume Button");
        GameDriver black = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(black).isStarted, "the game");
        pair.Move(black, white, 14, 1, left: false);

        // By the keys: Escape pauses, the arrows reach "Resign", Enter asks, Escape stays.
        white.Host.PressKey(Key.Escape);
        white.Step();
        Assert.True(white.Shown("Resign Button"));
        for (int i = 0; i < 2; i++)
        {
            white.Host.PressKey(Key.Down);
            white.Step();
        }
        Assert.Equal("Resign Button", white.Object("Pause Keys").GetComponent<Quadspin.Game.Shell.Keys.KeyFocus>()!.Focused?.Name);
        white.Host.PressKey(Key.Enter);
        white.Step();
        Assert.True(white.Shown("Leave Dialog"));
        Assert.Equal(OnlineGameScene.RESIGN_QUESTION, white.TextOf("Leave Question"));
        Assert.Equal(OnlineGameScene.RESIGN_COST, white.TextOf("Leave Cost"));
        Assert.Equal(OnlineGameScene.RESIGN, white.TextOf("Leave Button label"));
        white.Host.PressKey(Key.Escape);
        white.Step();
        Assert.False(white.Shown("Leave Dialog"));
        Assert.True(white.Shown("Pause Screen"));
        Assert.False(Control(white).IsEnded);

        // By the mouse, then the keys through: Enter gives the game up, and leaves the end screen standing.
        white.Press("Resign Button");
        white.Step();
        white.Host.PressKey(Key.Down);
        white.Step();
        white.Host.PressKey(Key.Enter);
        white.Step(3);
        Assert.Equal(SceneIndex.ONLINE, white.World.CurrentScene);
        Assert.False(white.Shown("Pause Screen"));
        Assert.True(white.Shown("Black Won"));
        Assert.Equal("You lose", white.TextOf("Result Text"));
        Assert.Equal(NetworkManager.YOU_RESIGNED, Status(white));
        Assert.True(white.Shown("Menu Button"));

        pair.PumpUntil(() => Control(black).IsEnded, "the resignation across");
        Assert.True(black.Shown("Black Won"));
        Assert.Equal("You win", black.TextOf("Result Text"));
        Assert.Equal(NetworkManager.OPPONENT_RESIGNED, Status(black));
        // The resigner is out of the room, still connected for another game.
        Assert.False(RoomLink.For(white.World).Client.InRoom);
        Assert.True(RoomLink.For(white.World).Client.IsConnected);
    }

    [Fact]
    public async Task AnOpponentThatTakesNoNamesSeesOnlyThatTheResignerLeft()
    {
        await using OnlinePair pair = await StartAsync(clientOptions: new RoomClientOptions { TakesNames = false });
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        black.Press("Pause Button");
        black.Step();
        black.Press("Resign Button");
        black.Step();
        black.Press("Leave Button");
        black.Step(2);
        Assert.True(black.Shown("White Won"));

        pair.PumpUntil(() => Control(white).IsEnded, "the leave across");
        Assert.True(white.Shown("White Won"));
        Assert.Equal(NetworkManager.OPPONENT_LEFT, Status(white));
        Assert.Equal("You win", white.TextOf("Result Text"));
    }
}
