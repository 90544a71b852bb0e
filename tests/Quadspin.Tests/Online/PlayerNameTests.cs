using Quadspin.Engine.Input;
using Quadspin.Game.Online;
using Quadspin.Game.Settings;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Tests.TestKit;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>The player's name: asked once by the first online game, kept in the preferences, shown beside its colour on both devices.</summary>
public sealed class PlayerNameTests
{
    [Fact]
    public async Task TheFirstOnlineGameAsksOnceAndEachDeviceShowsBothNamesBesideTheirColours()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join(nameAsked: false);
        white.Step(2);
        Assert.True(white.Shown("Name Card"));
        Assert.False(white.Shown("Status Box"));
        Assert.False(RoomLink.For(white.World).Client.IsConnected);

        // Typing is text while the card is up: M does not mute; Backspace takes back a whole character.
        white.Host.Type("Anne\u0301m");
        white.Step();
        Assert.False(white.World.SoundMuted);
        white.Host.PressKey(Key.Backspace);
        white.Step();
        white.Host.PressKey(Key.Backspace);
        white.Step();
        Assert.Equal("Ann", white.Get<NameCard>().Name);
        white.Host.PressKey(Key.Enter);
        white.Step();
        Assert.False(white.Shown("Name Card"));
        Assert.Equal(new PreferenceValues { PlayerName = "Ann", NameAsked = true }, Preferences.For(white.World).Values);
        pair.PumpUntil(() => Control(white).player == 1, "white waiting after the card");

        GameDriver black = pair.Join(name: "Bob");
        pair.PumpUntil(() => white.TextOf("Black Name") == "Black: Bob" && black.TextOf("White Name") == "White: Ann", "the names across");
        Assert.Equal("White: Ann (you)", white.TextOf("White Name"));
        Assert.Equal("Black: Bob (you)", black.TextOf("Black Name"));
        Assert.True(white.Shown("Names Line") && black.Shown("Names Line"));
        Assert.False(black.Shown("Name Card"));
        // The colour badge gives way to the names.
        Assert.Equal("", white.TextOf("Colour Badge"));

        // The next online game asks no more.
        white.World.LoadScene(SceneIndex.MAIN_MENU);
        white.Step(2);
        white.Press("Online Button");
        white.Step(2);
        Assert.False(white.Shown("Name Card"));
    }

    [Fact]
    public async Task APlayerWithNoNameIsTheOpponentAndYouOnItsOwnDevice()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.RunSeconds(0.5f);
        Assert.Equal(("White: You", "Black: Opponent"), (white.TextOf("White Name"), white.TextOf("Black Name")));
        Assert.Equal(("White: Opponent", "Black: You"), (black.TextOf("White Name"), black.TextOf("Black Name")));
        Assert.Null(black.Get<NetworkManager>().OpponentName);
    }

    [Fact]
    public void TheCardRefusesWhatTheRuleRefusesWithItsReasonAndNotNowKeepsNoName()
    {
        var menu = new GameDriver(SceneIndex.MAIN_MENU, configure: w => Preferences.For(w).Change(values => values with { PlayerName = "Zoë" }));
        menu.Press(Quadspin.Game.Scenes.MainMenuScene.NAME_ENTRY);
        menu.Step();
        NameCard card = menu.Get<NameCard>();
        Assert.True(card.IsShown);
        Assert.Equal("Zoë", card.Name);

        foreach ((string pasted, string reason) in new[]
        {
            (" and\nBob", PlayerNames.LINE_BREAK),
            ("\tand Bob", PlayerNames.CONTROL),
            ("\u200Band Bob", PlayerNames.FORMAT),
            (new string('x', 18), PlayerNames.TOO_LONG),
        })
        {
            menu.World.Clipboard.Text = pasted;
            menu.Press("Name Paste Button");
            menu.Step();
            Assert.Equal("Zoë", card.Name);
            Assert.Equal(reason, menu.TextOf("Name Message"));
        }
        // Up to the twentieth character is taken; the twenty-first is not.
        menu.Host.Type(new string('x', 17));
        menu.Step();
        Assert.Equal(20, card.Name.Length);
        Assert.Equal("", menu.TextOf("Name Message"));
        menu.Host.Type("y");
        menu.Step();
        Assert.Equal(PlayerNames.TOO_LONG, menu.TextOf("Name Message"));
        Assert.Equal(20, card.Name.Length);

        menu.Press("Name Not Now Button");
        menu.Step();
        Assert.False(card.IsShown);
        Assert.Equal("Zoë", Preferences.For(menu.World).Values.PlayerName);

        // Emptied and saved: no name.
        menu.Press(Quadspin.Game.Scenes.MainMenuScene.NAME_ENTRY);
        menu.Step();
        for (int i = 0; i < 3; i++)
        {
            menu.Host.PressKey(Key.Backspace);
            menu.Step();
        }
        menu.Press("Name Save Button");
        menu.Step();
        Assert.Equal("", Preferences.For(menu.World).Values.PlayerName);
        menu.World.Shutdown();
    }

    [Fact]
    public void TheNameIsKeptInThePreferencesFileForTheNextRun()
    {
        string folder = Directory.CreateTempSubdirectory("quadspin-names-").FullName;
        try
        {
            string path = Path.Combine(folder, "preferences.json");
            var first = new GameDriver(SceneIndex.MAIN_MENU, configure: w => Preferences.Install(w, path), nameAsked: false);
            first.Press(Quadspin.Game.Scenes.MainMenuScene.NAME_ENTRY);
            first.Step();
            first.Host.Type("Ann");
            first.Step();
            first.Host.PressKey(Key.Enter);
            first.Step();
            first.World.Shutdown();

            var second = new GameDriver(SceneIndex.MAIN_MENU, configure: w => Preferences.Install(w, path), nameAsked: false);
            Assert.Equal("Ann", Preferences.For(second.World).Values.PlayerName);
            Assert.True(Preferences.For(second.World).Values.NameAsked);
            second.World.Shutdown();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
