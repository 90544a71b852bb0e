using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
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
/// Where only timers are waited for (a held seat, the pauses between reconnect attempts, the
/// reconnect window) they run on fake clocks the test moves on.
/// </summary>
public class ConnectionFaultTests
{
    private static readonly string[] Outcomes = ["Black Won", "White Won", "Draw"];

    /// <summary>
    /// Only the reconnect window varies between tests. The 2 s connect timeout has to stay well
    /// under the 15 s that PumpGame waits, or the timed-out case would fail before its message
    /// appears.
    /// </summary>
    private static RoomClientOptions Timings(double reconnectSeconds) => new()
    {
        KeepAliveInterval = TimeSpan.FromMilliseconds(500),
        ServerTimeout = TimeSpan.FromSeconds(10),
        ReconnectWindow = TimeSpan.FromSeconds(reconnectSeconds),
        ConnectTimeout = TimeSpan.FromSeconds(2),
    };

    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// A client on a clock the test moves: its lines are cut with a reset and refused, never left
    /// hanging, so no attempt needs giving up and no silence needs judging; only the pauses between
    /// attempts, the seat wait and the window are timed.
    /// </summary>
    private static RoomClientOptions Moved(FakeTimeProvider clock, double reconnectSeconds) => new()
    {
        KeepAliveInterval = TimeSpan.FromMilliseconds(500),
        ServerTimeout = TimeSpan.FromMinutes(10),
        AttemptTimeout = TimeSpan.FromMinutes(10),
        ReconnectWindow = TimeSpan.FromSeconds(reconnectSeconds),
        ConnectTimeout = TimeSpan.FromSeconds(2),
        Clock = clock,
    };

    private static FakeTimeProvider Clock() => new(DateTimeOffset.UtcNow);

    /// <summary>Lets <paramref name="length"/> of a cut pass on the given clocks, the games stepping meanwhile.</summary>
    private static void PassTime(OnlinePair pair, TimeSpan length, params FakeTimeProvider[] clocks)
    {
        for (TimeSpan passed = TimeSpan.Zero; passed < length; passed += Step)
        {
            foreach (FakeTimeProvider clock in clocks)
            {
                clock.Advance(Step);
            }
            pair.RunSeconds(1 / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener is disposed on return, so the
    /// caller can start a server there or leave the port silent.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The endpoint holds the chosen port only once the listener has started.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Lists the outcome texts on screen in the order of Outcomes, so comparing with a one-element
    /// list also proves that no second outcome is shown.
    /// </summary>
    private static string[] Shown(GameDriver g) => Outcomes.Where(g.Shown).ToArray();

    /// <summary>A server that does not come back (one that does is in the lost-room tests: the game resumes).</summary>
    [Fact]
    public async Task AServerThatDiesMidGameIsShownOnBothAndNoMoveIsTakenAfter()
    {
        int port = FreePort();
        string address = $"http://127.0.0.1:{port}";
        FakeTimeProvider lines = Clock();
        await using OnlinePair pair = await StartAsync(clientOptions: Moved(lines, 4), address: address);
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.Move(black, white, 14, 1, false);

        // Nothing listens any more: every attempt is refused, and the 4 s window runs out on the clients' clock.
        await pair.KillServerAsync();
        pair.PumpUntil(() => Status(white) == NetworkManager.CONNECTION_LOST && Status(black) == NetworkManager.CONNECTION_LOST,
            "both told the connection is lost", Step, lines);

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
        // A grace period of 8 s and cuts of 3 s stand for the service's 20 s and a 10 s loss, on the
        // server's clock and black's.
        FakeTimeProvider seats = Clock();
        FakeTimeProvider blacks = Clock();
        await using OnlinePair pair = await StartAsync(o =>
        {
            o.SeatGracePeriod = TimeSpan.FromSeconds(8);
            o.Clock = seats;
        }, Timings(15));
        using var relay = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(blackAddress: relay.Address, blackOptions: Moved(blacks, 15));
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
        PassTime(pair, TimeSpan.FromSeconds(3), seats, blacks);
        relay.Restore();
        pair.PumpUntil(() => !black.Get<RoomLink>().Client.IsReconnecting, "black back", Step, blacks);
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
        PassTime(pair, TimeSpan.FromSeconds(3), seats, blacks);
        relay.Restore();
        pair.PumpUntil(() => !black.Get<RoomLink>().Client.IsReconnecting, "black back again", Step, blacks);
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
        FakeTimeProvider seats = Clock();
        FakeTimeProvider blacks = Clock();
        await using OnlinePair pair = await StartAsync(o =>
        {
            o.SeatGracePeriod = TimeSpan.FromSeconds(2);
            o.Clock = seats;
        }, Timings(15));
        using var relay = new TcpRelay(pair.Server.Address);
        // A long window: the return is refused for the seat, not for time run out.
        (GameDriver white, GameDriver black) = pair.JoinTwo(blackAddress: relay.Address, blackOptions: Moved(blacks, 60));
        pair.Move(black, white, 14, 1, false);

        relay.Cut();
        pair.PumpUntil(() => Status(white) == NetworkManager.OPPONENT_LEFT, "the seat given up", Step, seats);
        Assert.Equal(["White Won"], Shown(white));
        Assert.Equal(NetworkManager.RECONNECTING, Status(black));

        relay.Restore();
        pair.PumpUntil(() => Status(black) == NetworkManager.CONNECTION_LOST, "the late return refused", Step, blacks);
        Assert.Equal(DisconnectCause.SeatLost, black.Get<RoomLink>().Client.LastDisconnectCause);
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
        // With the old room gone, Retry has to open a new one, where white waits as creator again.
        pair.PumpUntil(() => pair.Server.RoomCount == 0, "the empty room gone");

        relay.Restore();
        white.Press("Retry Button");
        pair.PumpUntil(() => Status(white) == NetworkManager.WAITING, "waiting again");
        GameDriver black = pair.Join();
        pair.PumpUntil(() => Control(white).isStarted && Control(black).isStarted, "the game");
        pair.Move(black, white, 14, 1, false);
    }

    /// <summary>
    /// With NothingListens the port is closed and the connection is refused. With NothingAnswers a
    /// listener lets the TCP connection open but sends no reply, so the attempt lasts until
    /// ConnectTimeout.
    /// </summary>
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
        // The connect's 2 s give-up runs on a clock moved on while nothing answers, and stands still once a server does.
        FakeTimeProvider clock = Clock();
        RoomClientOptions timings = Timings(1);
        timings.Clock = clock;
        var game = new GameDriver(Quadspin.Game.Shell.Navigation.SceneIndex.ONLINE,
            configure: w => RoomLink.Install(w, settings, embeddedServer: null, timings));
        try
        {
            PumpGame(game, () => Status(game) == line, "the failure shown", clock);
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

    private static void PumpGame(GameDriver game, Func<bool> condition, string what, FakeTimeProvider? moved = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "timed out waiting for " + what);
            game.Step();
            moved?.Advance(Step);
            Thread.Sleep(1);
        }
    }
}
