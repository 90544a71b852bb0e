using Quadspin.Engine.Core;
using Quadspin.Engine.Input;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Keys;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;

namespace Quadspin.Tests.Shell;

/// <summary>Every group of controls the keys move over: from the control that has the focus, each arrow reaches the next one that way.</summary>
public sealed class KeyFocusTests
{
    /// <summary>A scene brought to where a group of controls has the keys.</summary>
    private static readonly Dictionary<string, (Func<GameDriver> Open, string Group, string[] Controls)> Groups = new()
    {
        ["menu"] = (() => new GameDriver(SceneIndex.MAIN_MENU), "Menu Keys", ["Computer Button", "Local Button", "Online Button", "Friend Button", Quadspin.Game.Scenes.MainMenuScene.HELP_ENTRY,
            Quadspin.Game.Scenes.MainMenuScene.NAME_ENTRY]),
        ["name card"] = (NameCard, "Name Keys", ["Name Save Button", "Name Not Now Button", "Name Paste Button"]),
        ["colour card"] = (() => new GameDriver(SceneIndex.COMPUTER), "Colour Keys",
            ["Choose White", "Choose Black", "Choose Random", "Level Easy", "Level Hard"]),
        ["pause screen"] = (() => Paused(new GameDriver(SceneIndex.LOCAL)), "Pause Keys", ["Resume Button", "Pause Menu Button"]),
        ["end of a game"] = (() => Won(new GameDriver(SceneIndex.LOCAL)), "End Keys", ["Play Again Button", "Menu Button"]),
        ["room service failure"] = (Failed, "End Keys", ["Retry Button", "Menu Button"]),
        ["friend's card"] = (FriendCard, "Friend Keys", ["Create Game Button", "Paste Button", "Join Game Button"]),
    };

    public static TheoryData<string> Names() => [.. Groups.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void EachArrowReachesTheNextControlThatWayAndEveryOneIsReached(string name)
    {
        (Func<GameDriver> open, string group, string[] controls) = Groups[name];
        GameDriver game = open();
        KeyFocus keys = game.Object(group).GetComponent<KeyFocus>()!;
        int n = controls.Length;
        int at = Array.IndexOf(controls, keys.Focused?.Name);

        // Forward twice round, by both keys: from wherever the focus is (the first shown when none).
        foreach (Key forward in new[] { Key.Right, Key.Down })
        {
            for (int k = 0; k < n; k++)
            {
                game.Host.PressKey(forward);
                game.Step();
                at = at < 0 ? 0 : (at + 1) % n;
                Assert.Equal(controls[at], keys.Focused?.Name);
            }
        }
        foreach (Key back in new[] { Key.Left, Key.Up })
        {
            for (int k = 0; k < n; k++)
            {
                game.Host.PressKey(back);
                game.Step();
                at = (at - 1 + n) % n;
                Assert.Equal(controls[at], keys.Focused?.Name);
            }
        }
    }

    [Fact]
    public void TheFocusRingIsNotTheChosenMark()
    {
        var game = new GameDriver(SceneIndex.COMPUTER);
        game.Host.PressKey(Key.Right);
        game.Step();
        Quadspin.Engine.Rendering.RoundedRectRenderer Edge(string n) => game.Object(n).GetComponent<Quadspin.Engine.Rendering.RoundedRectRenderer>()!;
        // "Choose Black" has the focus; "Easy" is the chosen level.
        Assert.NotEqual(Edge("Level Easy").Outline, Edge("Choose Black").Outline);
    }

    private static GameDriver NameCard()
    {
        var game = new GameDriver(SceneIndex.MAIN_MENU);
        game.Press(Quadspin.Game.Scenes.MainMenuScene.NAME_ENTRY);
        game.Step();
        return game;
    }

    private static GameDriver Paused(GameDriver game)
    {
        game.Press("Pause Button");
        game.Step();
        return game;
    }

    private static GameDriver Won(GameDriver game)
    {
        foreach ((int b, int w) in new[] { (0, 18), (1, 19), (2, 20), (3, 24) })
        {
            game.Move(b, 3, true);
            game.Move(w, 3, true);
        }
        game.TapCell(4);
        game.Step();
        return game;
    }

    // Nothing is asked of the room service until a choice is made on the card.
    private static GameDriver FriendCard()
    {
        var settings = new RoomSettings(LoopbackPort.SilentAddress(), "quadspin-keys-" + Guid.NewGuid().ToString("N"), "1");
        return new GameDriver(SceneIndex.ONLINE, configure: w => RoomLink.Install(w, settings, embeddedServer: null).WithAFriend = true);
    }

    private static GameDriver Failed()
    {
        var settings = new RoomSettings(LoopbackPort.SilentAddress(), "quadspin-keys-" + Guid.NewGuid().ToString("N"), "1");
        var options = new RoomClientOptions { ConnectTimeout = TimeSpan.FromSeconds(2), ReconnectWindow = TimeSpan.FromSeconds(1) };
        var game = new GameDriver(SceneIndex.ONLINE, configure: w => RoomLink.Install(w, settings, embeddedServer: null, options));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!game.Shown("Retry Button"))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "timed out waiting for the failure");
            game.Step();
            Thread.Sleep(1);
        }
        return game;
    }
}
