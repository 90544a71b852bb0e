using Quadspin.Engine.Rendering;
using Quadspin.Game.Computer;
using Quadspin.Game.Local;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Marks;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms.Client;
using Quadspin.Tests.Online;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;

namespace Quadspin.Tests.Shell;

/// <summary>
/// Every scene at every window shape, from a small window to a wide desktop: each control,
/// text and the board lie on the screen and apart from each other, panels hold their contents,
/// and every text is large enough to read and grows with the window.
/// </summary>
public sealed class ScreenFitTests
{
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (800, 600), (1280, 720), (1920, 1080), (360, 640), (2520, 1080), (700, 900), (360, 480), (480, 480), (2560, 1440)];

    /// <summary>A scene in one of its states, reached as a player would reach it.</summary>
    private static readonly Dictionary<string, Func<int, int, GameDriver>> States = new()
    {
        ["menu"] = (w, h) => new GameDriver(SceneIndex.MAIN_MENU, width: w, height: h),
        ["colour card"] = (w, h) => new GameDriver(SceneIndex.COMPUTER, width: w, height: h),
        ["computer: your move"] = (w, h) => Computer(w, h),
        ["computer: choose a quadrant"] = (w, h) => Computer(w, h, g => g.TapCell(14)),
        ["computer: turn"] = (w, h) => Computer(w, h, g => { g.TapCell(14); g.TapQuadrant(1); }),
        ["computer: its move"] = (w, h) => Computer(w, h, g => { g.TapCell(14); g.TapQuadrant(1); g.Press("Turn Left"); }),
        ["computer: you win"] = (w, h) => Computer(w, h, g => { Line(g.Get<ComputerAI>().table, 2); g.TapCell(4); }),
        ["computer: the computer wins"] = (w, h) => Computer(w, h, g => { Line(g.Get<ComputerAI>().table, 1, row: 5); g.TapCell(4); }),
        ["computer: paused"] = (w, h) => Computer(w, h, g => g.Press("Pause Button")),
        ["local: start"] = (w, h) => new GameDriver(SceneIndex.LOCAL, width: w, height: h),
        ["local: choose a quadrant"] = (w, h) => Local(w, h, g => g.TapCell(14)),
        ["local: turn"] = (w, h) => Local(w, h, g => { g.TapCell(14); g.TapQuadrant(1); }),
        ["local: end"] = (w, h) => Local(w, h, g => { Line(g.Get<GameControl>().table, 2); g.TapCell(4); }),
        ["local: paused"] = (w, h) => Local(w, h, g => g.Press("Pause Button")),
        ["local: leave?"] = (w, h) => Local(w, h, g => { g.Move(0, 3, left: true); g.Press("Pause Button"); g.Press("Pause Menu Button"); }),
        ["friend card"] = (w, h) => Menu(w, h, g => { g.Press("Friend Button"); g.Step(); }),
        ["friend card: a short code"] = (w, h) => Menu(w, h, g => { g.Press("Friend Button"); g.Step(); g.Host.Type("ab"); g.Press("Join Game Button"); }),
        // The longest thing the card says, when the game of the code has its two players.
        ["friend card: a full game"] = (w, h) => Menu(w, h, g => { g.Press("Friend Button"); g.Step(); g.Get<FriendCard>().messageText.Text = FriendCard.GAME_FULL; }),
        ["name card"] = (w, h) => Menu(w, h, g => { g.Press(Quadspin.Game.Scenes.MainMenuScene.NAME_ENTRY); g.Step(); }),
        // A long name of twenty letters, and the longest reason the card gives.
        ["name card: a full name refused more"] = (w, h) => Menu(w, h, g =>
        {
            g.Press(Quadspin.Game.Scenes.MainMenuScene.NAME_ENTRY);
            g.Step();
            g.Host.Type("Alexandra Montgomery");
            g.Step();
            g.Get<NameCard>().messageText.Text = Quadspin.Rooms.Protocol.PlayerNames.FORMAT;
        }),
        ["menu: how to play"] = (w, h) => Menu(w, h, g => g.Press(Quadspin.Game.Scenes.MainMenuScene.HELP_ENTRY)),
        ["local: how to play"] = (w, h) => Local(w, h, g => g.Press("Help Button")),
        // A window too small for the whole page shows the keys on a page of their own.
        ["menu: how to play, the keys"] = (w, h) => Menu(w, h, g => { g.Press(Quadspin.Game.Scenes.MainMenuScene.HELP_ENTRY); KeysPage(g); }),
        ["local: how to play, the keys"] = (w, h) => Local(w, h, g => { g.Press("Help Button"); KeysPage(g); }),
    };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string state in States.Keys)
        {
            foreach ((int w, int h) in Sizes)
            {
                data.Add(state, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EverythingIsOnTheScreenApartAndReadable(string state, int width, int height)
    {
        GameDriver game = States[state](width, height);
        game.Step(2);
        Assert.Empty(HudBoxes.Faults(game.World));
        Assert.Empty(TextHeights.Faults(game.World));
    }

    public static TheoryData<string> StateCases()
    {
        var data = new TheoryData<string>();
        foreach (string state in States.Keys)
        {
            data.Add(state);
        }
        return data;
    }

    /// <summary>A window larger both ways than another shows each text at least as large.</summary>
    [Theory]
    [MemberData(nameof(StateCases))]
    public void EveryTextGrowsWithTheWindow(string state)
    {
        var heights = new Dictionary<(int, int), Dictionary<string, float>>();
        foreach ((int w, int h) in Sizes)
        {
            GameDriver game = States[state](w, h);
            game.Step(2);
            heights[(w, h)] = TextHeights.Of(game.World)
                .GroupBy(t => t.Name + ": " + t.Text)
                .ToDictionary(g => g.Key, g => g.Min(t => t.Pixels));
        }

        var faults = new List<string>();
        foreach (((int w, int h) small, Dictionary<string, float> atSmall) in heights)
        {
            foreach (((int w, int h) large, Dictionary<string, float> atLarge) in heights)
            {
                if (large == small || large.w < small.w || large.h < small.h)
                {
                    continue;
                }
                foreach ((string text, float pixels) in atSmall)
                {
                    if (atLarge.TryGetValue(text, out float larger) && larger < pixels - 0.01f)
                    {
                        faults.Add($"{text}: {pixels:0.0} px at {small.w}×{small.h}, {larger:0.0} px at {large.w}×{large.h}");
                    }
                }
            }
        }
        Assert.Empty(faults);
    }

    public static TheoryData<int, int> SizeCases()
    {
        var data = new TheoryData<int, int>();
        foreach ((int w, int h) in Sizes)
        {
            data.Add(w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SizeCases))]
    public async Task TheOnlineGameFitsWhileWaitingPlayingAndAfterTheOpponentLeft(int width, int height)
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        GameDriver white = pair.Join(width, height);
        pair.PumpUntil(() => OnlinePair.Control(white).player == 1, "a room");
        white.Step();
        Assert.Empty(HudBoxes.Faults(white.World));
        Assert.Empty(TextHeights.Faults(white.World));

        GameDriver black = pair.Join(width, height);
        pair.PumpUntil(() => OnlinePair.Control(black).isStarted && OnlinePair.Control(white).isStarted, "the start");
        black.TapCell(14);
        black.TapQuadrant(1);
        black.Step();
        Assert.Empty(HudBoxes.Faults(black.World));
        Assert.Empty(TextHeights.Faults(black.World));
        // The other device meanwhile: both names and the hint, under the board or beside it.
        white.Step();
        Assert.True(white.Shown("Names Line"));
        Assert.Equal(PhaseHint.OPPONENTS_MOVE, white.Get<PhaseHint>().Text);
        Assert.Empty(HudBoxes.Faults(white.World));
        Assert.Empty(TextHeights.Faults(white.World));

        white.LeaveByThePauseMenu();
        pair.PumpUntil(() => black.Get<NetworkManager>().statusText.Text == NetworkManager.OPPONENT_LEFT, "the opponent leaving");
        black.Step();
        Assert.True(black.Shown("Black Won"));
        Assert.True(black.Shown("Status Box"));
        Assert.Equal(OnlineResultLine.WIN, black.Object("Result Text").GetComponent<Quadspin.Engine.Rendering.TextRenderer>()!.Text);
        Assert.Empty(HudBoxes.Faults(black.World));
        Assert.Empty(TextHeights.Faults(black.World));
    }

    /// <summary>Every line the status box can show, on the failure that shows it with Retry and the menu control.</summary>
    [Theory]
    [MemberData(nameof(SizeCases))]
    public void TheStatusBoxHoldsEveryLineItShows(int width, int height)
    {
        var settings = new RoomSettings(LoopbackPort.SilentAddress(), "quadspin-fit-" + Guid.NewGuid().ToString("N"), "1");
        var game = new GameDriver(SceneIndex.ONLINE, width: width, height: height,
            configure: w => RoomLink.Install(w, settings, embeddedServer: null));
        try
        {
            TextRenderer status = game.Get<NetworkManager>().statusText;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (status.Text != NetworkManager.CONNECT_FAILED)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), "no failure shown: " + status.Text);
                game.Step();
                Thread.Sleep(1);
            }
            Assert.True(game.Shown("Retry Button"));

            var faults = new List<string>();
            foreach (string line in StatusLines)
            {
                status.Text = line;
                faults.AddRange(HudBoxes.Faults(game.World).Concat(TextHeights.Faults(game.World)).Select(f => $"\"{line}\": {f}"));
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            game.World.Shutdown();
        }
    }

    private static readonly string[] StatusLines =
    [
        NetworkManager.WAITING, NetworkManager.OPPONENT_LEFT, NetworkManager.CONNECT_FAILED, NetworkManager.CONNECT_TIMED_OUT,
        NetworkManager.CREATE_FAILED, NetworkManager.CONNECTION_LOST, NetworkManager.RECONNECTING, NetworkManager.OPPONENT_RECONNECTING,
        NetworkManager.CONNECTING, NetworkManager.DESYNC, NetworkManager.WAITING_FOR_RETURN, NetworkManager.WAITING_FOR_REMATCH,
        NetworkManager.REMATCH_REFUSED, NetworkManager.OPPONENT_RESIGNED, NetworkManager.YOU_RESIGNED,
    ];

    [Theory]
    [MemberData(nameof(SizeCases))]
    public async Task TheFriendsGameCodeFitsWhileTheFriendIsAwaited(int width, int height)
    {
        await using OnlinePair pair = await OnlinePair.StartAsync();
        GameDriver host = pair.Join(width: width, height: height, configure: link => link.WithAFriend = true);
        host.Press("Create Game Button");
        pair.PumpUntil(() => host.Shown("Game Code Line"), "the game made");
        host.Press("Copy Code Button");
        host.Step();
        Assert.Equal(GameCodeLine.COPIED, host.Object("Copied Text").GetComponent<Quadspin.Engine.Rendering.TextRenderer>()!.Text);
        Assert.Empty(HudBoxes.Faults(host.World));
        Assert.Empty(TextHeights.Faults(host.World));
    }

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void TheBoardTakesTheRoomTheShapeLeavesAndTheSmallControlsSitInTheCorner(int width, int height)
    {
        var game = new GameDriver(SceneIndex.LOCAL, width: width, height: height);
        game.Step();
        List<ScreenBox> boxes = HudBoxes.Of(game.World).Apart;
        ScreenBox board = boxes.Single(b => b.Name == "Board");
        // A 16 : 9 window is the landscape layout's own shape: the board takes 85 % of its height.
        if (width * 9 == height * 16)
        {
            Assert.True(board.Bottom - board.Top >= 0.85f * height - 1f, $"the board is {board.Bottom - board.Top:0} px of {height}");
        }

        // The pause control's corner lies as far from the window's corner as its width from its neighbour's.
        ScreenBox pause = boxes.Single(b => b.Name == "Pause Button");
        float size = pause.Right - pause.Left;
        Assert.True(width - pause.Right < size / 2f && pause.Top < size / 2f, $"{pause} on {width}×{height}");
    }

    [Fact]
    public void AResizeLaysTheSceneOutAgainAndPlayGoesOn()
    {
        var game = new GameDriver(SceneIndex.LOCAL, width: 540, height: 960);
        Quadspin.Engine.Rendering.TextRenderer hint = game.Object("Hint").GetComponent<Quadspin.Engine.Rendering.TextRenderer>()!;
        float ownSize = hint.Size;
        game.Move(0, 3, left: true);
        game.World.Screen.Resize(1280, 720);
        game.Step();
        Assert.Empty(HudBoxes.Faults(game.World));
        game.TapCell(1);
        game.TapQuadrant(3);
        game.Press("Turn Left");
        game.Settle();
        Assert.Equal(1, game.Get<GameControl>().table[1]);
        game.World.Screen.Resize(360, 480);
        game.Step();
        Assert.Empty(HudBoxes.Faults(game.World));
        Assert.Empty(TextHeights.Faults(game.World));
        Assert.True(hint.Size > ownSize, "the small window lifts the hint");
        game.Move(2, 3, left: true);
        Assert.Equal(2, game.Get<GameControl>().table[2]);

        // Grown again, the texts a small window lifted take their own sizes back.
        game.World.Screen.Resize(1280, 720);
        game.Step();
        Assert.Empty(HudBoxes.Faults(game.World));
        Assert.Equal(ownSize, hint.Size);
    }

    /// <summary>Four balls of colour c in a row from the left, the fifth cell (column 4) still empty.</summary>
    private static void Line(int[] table, int c, int row = 0)
    {
        for (int col = 0; col < 4; col++)
        {
            table[row * 6 + col] = c;
        }
    }

    private static GameDriver Computer(int w, int h, Action<GameDriver>? then = null)
    {
        var game = new GameDriver(SceneIndex.COMPUTER, width: w, height: h);
        game.Get<ComputerAI>().setPlayer(2);
        game.Step();
        then?.Invoke(game);
        return game;
    }

    private static void KeysPage(GameDriver game)
    {
        if (game.Shown(Quadspin.Game.Scenes.HowToPlay.TURN))
        {
            game.Press(Quadspin.Game.Scenes.HowToPlay.TURN);
        }
    }

    private static GameDriver Menu(int w, int h, Action<GameDriver> then)
    {
        var game = new GameDriver(SceneIndex.MAIN_MENU, width: w, height: h);
        then(game);
        return game;
    }

    private static GameDriver Local(int w, int h, Action<GameDriver> then)
    {
        var game = new GameDriver(SceneIndex.LOCAL, width: w, height: h);
        then(game);
        return game;
    }
}
