using System.Diagnostics;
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
/// Games that outlive their room: the server forgets it (both seats past their grace, or a restart
/// of the single node), and the two devices come back with their game's identity, meet again in a
/// room of the game's own, compare records and play on. Timings are the game's divided by ten, as
/// in the line-drop tests, on the pair's line clocks; the graces run out on the server's fake
/// clock, and a player who never returns gives up on its clock moved on, so they need no machine
/// to themselves.
/// </summary>
public class LostRoomTests
{
    private static readonly RoomClientOptions Timings = new()
    {
        KeepAliveInterval = TimeSpan.FromMilliseconds(500),
        ServerTimeout = TimeSpan.FromSeconds(1),
        // Room to spare for a busy machine where the timings are not what is tested.
        AttemptTimeout = TimeSpan.FromSeconds(1),
        ReconnectWindow = TimeSpan.FromSeconds(12),
        SeatWait = TimeSpan.FromSeconds(1),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    };

    private static Action<RoomServerOptions> Tenfold(FakeTimeProvider? clock = null) => o =>
    {
        o.KeepAliveInterval = TimeSpan.FromMilliseconds(500);
        // Not 1.5 s: the clients' pings come about once a second, and a busy machine holds one back by more than half that.
        o.ClientTimeoutInterval = TimeSpan.FromSeconds(3);
        o.SeatGracePeriod = TimeSpan.FromSeconds(20);
        o.ResumeWait = TimeSpan.FromSeconds(60);
        o.Clock = clock ?? TimeProvider.System;
    };

    /// <summary>
    /// Both lines cut for 1.8 s (the game's 18 s) and both seats given up meanwhile, with a move made
    /// into the dead line early in the cut: once back, the game is resumed, the lost move arrives, the
    /// boards agree and the game goes on.
    /// </summary>
    [Fact]
    public async Task ACutOfBothLinesPastTheGraceEndsWithTheGameGoingOnAndTheBoardsEqual()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using OnlinePair pair = await StartAsync(Tenfold(clock), Timings, lineClocks: true);
        using var whiteLine = new TcpRelay(pair.Server.Address);
        using var blackLine = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(whiteLine.Address, blackLine.Address);
        pair.Move(black, white, 14, 1, false);

        var cut = Stopwatch.StartNew();
        Drop(pair, (white, whiteLine), (black, blackLine));
        PumpFor(pair, cut, 0.3);
        // White has not noticed yet: its move goes into the dead line.
        white.TapCell(20);
        white.TapQuadrant(2);
        white.Press("Turn Left");
        int[] played = [.. Control(white).table];
        pair.PumpUntil(() => pair.Server.GetRooms().Count == 1 && Status(white) == NetworkManager.RECONNECTING
            && Status(black) == NetworkManager.RECONNECTING, "both told of the cut");
        RunOutTheGrace(pair, clock);
        PumpFor(pair, cut, 1.8);
        Restore(pair, (white, whiteLine), (black, blackLine));

        pair.PumpUntil(() => Control(black).table.SequenceEqual(played) && !black.Shown("Status Box") && !white.Shown("Status Box"),
            "the game resumed with white's move on both boards", TimeSpan.FromSeconds(20));
        Assert.Equal(Control(white).table, Control(black).table);
        Assert.False(Control(white).IsDesynced || Control(black).IsDesynced);

        pair.PumpUntil(() => Control(black).placeColliders.All(c => c.Enabled), "black's targets");
        pair.Move(black, white, 30, 3, true);
        pair.Move(white, black, 5, 0, false);
        Assert.Equal(Control(white).table, Control(black).table);
        Assert.True(Control(white).isPlaying && Control(black).isPlaying);
    }

    /// <summary>
    /// The single node killed, or stopped by a signal, and back on its port within 2 s, having
    /// forgotten every room: both devices resume the game, with the moves made before on both boards.
    /// </summary>
    public enum Stop { Killed, Drained }

    [Theory]
    [InlineData(Stop.Killed)]
    [InlineData(Stop.Drained)]
    public async Task ARestartOfTheSingleNodeEndsWithTheGameGoingOnAndTheBoardsEqual(Stop stop)
    {
        string address = $"http://127.0.0.1:{LoopbackPort.Free()}";
        await using OnlinePair pair = await StartAsync(o =>
        {
            Tenfold()(o);
            o.DrainNotice = TimeSpan.FromMilliseconds(100);
        }, Timings, address, lineClocks: true);
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        pair.Move(black, white, 14, 1, false);
        pair.Move(white, black, 20, 2, true);

        // Stopped as a signal stops it: it says it is going, asks the game's players back, and goes.
        if (stop == Stop.Drained)
        {
            await pair.Server.DrainAsync();
        }
        await pair.KillServerAsync();
        pair.RunSeconds(0.1f);
        await using RunningRoomServer restarted = await StartServerAsync(address, Tenfold());
        Assert.Equal(0, restarted.RoomCount);

        pair.PumpUntil(() => restarted.RoomCount == 1 && restarted.GetRooms()[0].PlayerCount == 2
            && !black.Shown("Status Box") && !white.Shown("Status Box"), "the game resumed", TimeSpan.FromSeconds(20));
        Assert.Equal(Control(white).table, Control(black).table);
        Assert.False(restarted.GetRooms()[0].IsOpen || restarted.GetRooms()[0].IsVisible);

        pair.PumpUntil(() => Control(black).placeColliders.All(c => c.Enabled), "black's targets");
        pair.Move(black, white, 30, 3, true);
        Assert.Equal(Control(white).table, Control(black).table);
        Assert.True(Control(white).isPlaying && Control(black).isPlaying);
        Assert.NotEqual(NetworkManager.CONNECTION_LOST, Status(white));
    }

    public enum Then { OtherReturns, OtherNeverReturns, FirstLeaves, FirstCutAgain }

    /// <summary>
    /// The first one back waits, told so, with the menu control as a way out; the second one's
    /// return ends the wait. One that never returns has left the game once the wait is over. One
    /// that leaves by the menu control goes to the menu, and the other, back later, waits in turn.
    /// One that loses its line again while it waits is, once back, still told it waits.
    /// </summary>
    [Theory]
    [InlineData(Then.OtherReturns)]
    [InlineData(Then.OtherNeverReturns)]
    [InlineData(Then.FirstLeaves)]
    [InlineData(Then.FirstCutAgain)]
    public async Task TheFirstOneBackWaitsForTheOtherWithAWayOut(Then then)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using OnlinePair pair = await StartAsync(Tenfold(clock), Timings, lineClocks: true);
        using var whiteLine = new TcpRelay(pair.Server.Address);
        using var blackLine = new TcpRelay(pair.Server.Address);
        // A wide window: the way out stands in the side column, where the hint also goes.
        (GameDriver white, GameDriver black) = pair.JoinTwo(whiteLine.Address, blackLine.Address, 1280, 720);
        pair.Move(black, white, 14, 1, false);

        Drop(pair, (white, whiteLine), (black, blackLine));
        // One that never returns has its clock moved on, its line dead, until it is told, and later until it gives up.
        FakeTimeProvider[] blacks = then == Then.OtherNeverReturns ? [pair.ClockOf(black)] : [];
        pair.PumpUntil(() => Status(black) == NetworkManager.RECONNECTING, "black told of the cut", Step, blacks);
        pair.PumpUntil(() => Status(white) == NetworkManager.RECONNECTING && Status(black) == NetworkManager.RECONNECTING,
            "both told of the cut");
        RunOutTheGrace(pair, clock);
        Restore(pair, (white, whiteLine));
        pair.PumpUntil(() => Status(white) == NetworkManager.WAITING_FOR_RETURN, "white back first, waiting", TimeSpan.FromSeconds(20), () => Status(white));
        Assert.True(white.Shown("Status Box") && white.Shown("Menu Button"));
        Assert.False(white.Shown("Pause Button"));
        Assert.Empty(HudBoxes.Faults(white.World));

        if (then == Then.FirstLeaves)
        {
            white.Press("Menu Button");
            Assert.Equal(SceneIndex.MAIN_MENU, white.World.CurrentScene);
            pair.PumpUntil(() => pair.Server.RoomCount == 0, "white's room gone with it");
            Restore(pair, (black, blackLine));
            pair.PumpUntil(() => Status(black) == NetworkManager.WAITING_FOR_RETURN, "black back, waiting", TimeSpan.FromSeconds(20));
            return;
        }

        if (then == Then.FirstCutAgain)
        {
            Drop(pair, (white, whiteLine));
            pair.PumpUntil(() => Status(white) == NetworkManager.RECONNECTING, "white told of the second cut");
            Restore(pair, (white, whiteLine));
            pair.PumpUntil(() => Status(white) == NetworkManager.WAITING_FOR_RETURN && white.Shown("Status Box"),
                "white back again, still waiting", TimeSpan.FromSeconds(20), () => Status(white));
            Assert.True(white.Shown("Menu Button"));
            Assert.False(white.Shown("Pause Button"));
            return;
        }

        if (then == Then.OtherReturns)
        {
            Restore(pair, (black, blackLine));
            pair.PumpUntil(() => !white.Shown("Status Box") && !black.Shown("Status Box"), "black back too", TimeSpan.FromSeconds(20));
            Assert.False(white.Shown("Menu Button"));
            Assert.True(white.Shown("Pause Button"));
            pair.Move(white, black, 20, 2, true);
            Assert.Equal(Control(white).table, Control(black).table);
            return;
        }

        // Black's client gives up meanwhile; the wait ends on the server's clock.
        pair.PumpUntil(() => Status(black) == NetworkManager.CONNECTION_LOST, "black gives up", Step, blacks);
        clock.Advance(TimeSpan.FromSeconds(61));
        pair.PumpUntil(() => Status(white) == NetworkManager.OPPONENT_LEFT, "the wait over");
        Assert.True(white.Shown("White Won"));
    }

    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(250);

    private static void Drop(OnlinePair pair, params (GameDriver Game, TcpRelay Line)[] lines)
    {
        foreach ((GameDriver game, TcpRelay line) in lines)
        {
            line.Drop();
            pair.LineDown(game);
        }
    }

    private static void Restore(OnlinePair pair, params (GameDriver Game, TcpRelay Line)[] lines)
    {
        foreach ((GameDriver game, TcpRelay line) in lines)
        {
            line.Restore();
            pair.LineUp(game);
        }
    }

    /// <summary>Moves the server's clock on until it has given up both held seats and forgotten the room.</summary>
    private static void RunOutTheGrace(OnlinePair pair, FakeTimeProvider clock)
    {
        pair.PumpUntil(() => pair.Server.GetRooms() is [{ } room] && room.PlayerCount == 2, "the room still there");
        pair.PumpUntil(() =>
        {
            if (pair.Server.RoomCount == 0)
            {
                return true;
            }
            clock.Advance(TimeSpan.FromSeconds(5));
            return false;
        }, "the room forgotten");
    }

    private static void PumpFor(OnlinePair pair, Stopwatch clock, double seconds) =>
        pair.PumpUntil(() => clock.Elapsed.TotalSeconds >= seconds, "the cut's time", TimeSpan.FromSeconds(seconds + 5));
}
