using System.Net;
using System.Net.Sockets;
using Quadspin.Game.Online;
using Quadspin.Game.Shell.Navigation;
using Quadspin.Rooms;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>
/// Two headless games through a real room server, with a relay on one player's line that the
/// test cuts and restores: a short loss is survived, a long one ends the game, a dead server is shown.
/// </summary>
public class ConnectionFaultTests
{
    private static readonly string[] Outcomes = ["Black Won", "White Won", "Draw"];

    private static RoomClientOptions Timings(double reconnectSeconds) => new()
    {
        KeepAliveInterval = TimeSpan.FromMilliseconds(500),
        ServerTimeout = TimeSpan.FromSeconds(10),
        ReconnectWindow = TimeSpan.FromSeconds(reconnectSeconds),
        ConnectTimeout = TimeSpan.FromSeconds(2),
    };

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string[] Shown(GameDriver g) => Outcomes.Where(g.Shown).ToArray();

    /// <summary>A server that does not come back (one that does is in the lost-room tests: the game resumes).</summary>
    [Fact]
    public async Task AServerThatDiesMidGameIsShownOnBothAndNoMoveIsTakenAfter()
    {
        int port = FreePort();
        string address = $"http://127.0.0.1:{port}";
        await using OnlinePair pair = await StartAsync(clientOptions: Timings(4), address: address);
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.Move(black, white, 14, 1, false);

        await pair.KillServerAsync();
        pair.PumpUntil(() => Status(white) == NetworkManager.CONNECTION_LOST && Status(black) == NetworkManager.CONNECTION_LOST,
            "both told the connection is lost", TimeSpan.FromSeconds(40));

        foreach (GameDriver g in new[] { white, black })
        {
            Assert.True(g.Shown("Status Box"));
            Assert.True(g.Shown("Menu Button"));
            Assert.False(g.Shown("Pause Button"));
            Assert.Empty(Shown(g));
            Assert.False(g.Shown("Retry Button"));
        }
        Assert.Equal(Control(white).table, Control(black).table);

        // White was to move: nothing is taken any more.
        int[] before = [.. Control(white).table];
        pair.RunSeconds(1.2f);
        white.TapCell(20);
        Assert.Equal(before, Control(white).table);
    }

    [Fact]
    public async Task AShortCutMidGameIsSurvivedWithNoMoveLost()
    {
        // A grace period of 8 s and cuts of 3 s stand for the service's 20 s and a 10 s loss.
        await using OnlinePair pair = await StartAsync(o => o.SeatGracePeriod = TimeSpan.FromSeconds(8), Timings(15));
        using var relay = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(blackAddress: relay.Address);
        pair.Move(black, white, 14, 1, false);

        // White moves while black's line is down: the move waits for black on the server.
        relay.Cut();
        pair.PumpUntil(() => Status(black) == NetworkManager.RECONNECTING && Status(white) == NetworkManager.OPPONENT_RECONNECTING,
            "both told of the cut");
        Assert.True(black.Shown("Status Box") && white.Shown("Status Box"));
        white.TapCell(20);
        white.TapQuadrant(2);
        white.Press("Turn Left");
        int[] afterWhite = [.. Control(white).table];
        Assert.Equal(1, afterWhite.Count(c => c == 1));
        Thread.Sleep(3000);
        relay.Restore();
        pair.PumpUntil(() => Control(black).table.SequenceEqual(afterWhite) && Control(black).turn == 2, "white's move after the return");
        pair.PumpUntil(() => !black.Shown("Status Box") && !white.Shown("Status Box"), "the notices gone");
        Assert.Equal(Control(white).table, Control(black).table);
        pair.PumpUntil(() => Control(black).placeColliders.All(c => c.Enabled), "black's targets");

        // Black's own turn with the line down: the board is frozen.
        relay.Cut();
        pair.PumpUntil(() => Control(black).isLinkDown && black.Shown("Status Box") && Status(black) == NetworkManager.RECONNECTING,
            "black told of the second cut");
        black.TapCell(30);
        Assert.Equal(0, Control(black).table[30]);
        Thread.Sleep(3000);
        relay.Restore();
        pair.PumpUntil(() => !black.Shown("Status Box") && !white.Shown("Status Box"), "back again");
        Assert.True(black.Shown("Black Turn Text"));

        pair.Move(black, white, 30, 2, true);
        Assert.Equal(Control(white).table, Control(black).table);
        Assert.Empty(Shown(white));
        Assert.True(Control(white).isPlaying && Control(black).isPlaying);
    }

    [Fact]
    public async Task ACutLongerThanTheGracePeriodGivesTheOtherTheWinAndTheCutOneConnectionLost()
    {
        await using OnlinePair pair = await StartAsync(o => o.SeatGracePeriod = TimeSpan.FromSeconds(2), Timings(15));
        using var relay = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(blackAddress: relay.Address);
        pair.Move(black, white, 14, 1, false);

        relay.Cut();
        pair.PumpUntil(() => Status(white) == NetworkManager.OPPONENT_LEFT, "the seat given up");
        Assert.Equal(["White Won"], Shown(white));
        Assert.Equal(NetworkManager.RECONNECTING, Status(black));

        relay.Restore();
        pair.PumpUntil(() => Status(black) == NetworkManager.CONNECTION_LOST, "the late return refused");
        Assert.Empty(Shown(black));
        Assert.True(Control(black).IsEnded);
        Assert.True(black.Shown("Menu Button"));
        Assert.Equal(["White Won"], Shown(white));
    }

    [Fact]
    public async Task ALineLostWhileWaitingIsShownWithRetry()
    {
        await using OnlinePair pair = await StartAsync(clientOptions: Timings(10));
        using var relay = new TcpRelay(pair.Server.Address);
        GameDriver white = pair.Join(relay.Address);
        pair.PumpUntil(() => Status(white) == NetworkManager.WAITING, "waiting");

        relay.Cut();
        pair.PumpUntil(() => Status(white) == NetworkManager.CONNECTION_LOST, "the loss shown");
        Assert.True(white.Shown("Retry Button") && white.Shown("Menu Button"));
        pair.PumpUntil(() => pair.Server.RoomCount == 0, "the empty room gone");

        relay.Restore();
        white.Press("Retry Button");
        pair.PumpUntil(() => Status(white) == NetworkManager.WAITING, "waiting again");
        GameDriver black = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(black).isStarted, "the game");
        pair.Move(black, white, 14, 1, false);
    }

    public enum Silence { NothingListens, NothingAnswers }

    [Theory]
    [InlineData(Silence.NothingListens, NetworkManager.CONNECT_FAILED)]
    [InlineData(Silence.NothingAnswers, NetworkManager.CONNECT_TIMED_OUT)]
    public async Task AnAddressThatDoesNotAnswerIsShownAndRetryWorksOnceAServerIsThere(Silence silence, string line)
    {
        int port = FreePort();
        string address = $"http://127.0.0.1:{port}";
        using TcpListener? mute = silence == Silence.NothingAnswers ? new TcpListener(IPAddress.Loopback, port) : null;
        mute?.Start();
        var settings = new RoomSettings(address, "quadspin-retry-" + Guid.NewGuid().ToString("N"), "1");
        var game = new GameDriver(Quadspin.Game.Shell.Navigation.SceneIndex.ONLINE,
            configure: w => RoomLink.Install(w, settings, embeddedServer: null, Timings(1)));
        try
        {
            PumpGame(game, () => Status(game) == line, "the failure shown");
            Assert.True(game.Shown("Status Box"));
            Assert.True(game.Shown("Retry Button"));
            Assert.True(game.Shown("Menu Button"));

            mute?.Stop();
            await using RunningRoomServer server = await StartServerAsync(address);
            game.Press("Retry Button");
            Assert.False(game.Shown("Retry Button"));
            PumpGame(game, () => Status(game) == NetworkManager.WAITING && Control(game).player == 1, "in a room after Retry");
            Assert.False(game.Shown("Menu Button"));
            Assert.Equal(1, server.RoomCount);
        }
        finally
        {
            game.World.Shutdown();
        }
    }

    private static void PumpGame(GameDriver game, Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "timed out waiting for " + what);
            game.Step();
            Thread.Sleep(1);
        }
    }
}
