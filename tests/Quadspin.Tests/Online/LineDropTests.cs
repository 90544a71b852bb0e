using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Quadspin.Game.Model;
using Quadspin.Game.Online;
using Quadspin.Rooms;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using Quadspin.TestSupport;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>
/// Lines cut silently, as a firewall drops them: nobody is told, bytes are lost, a connect made
/// meanwhile hangs. The timings are near the game's divided by ten: the server pings every 0.5 s and
/// gives a silent player up as away after 2.5 s, the client suspects its line after 1 s. Each
/// client's timers run only while its line is down or it is reconnecting (the pair's line clocks),
/// so a busy machine's late ping never ends a live line.
/// </summary>
[Collection(COLLECTION)]
public class LineDropTests
{
    /// <summary>
    /// Tests on the game's timings divided by ten run one at a time, not beside each other; the
    /// lost-room tests, whose graces and give-ups run on moved clocks, run beside them.
    /// </summary>
    public const string COLLECTION = "Cut lines";

    /// <summary>
    /// The server gives a silent client up after 2.5 s: the client's pings go out on a tick of once a
    /// second, whatever their interval, so a 1.5 s timeout dropped a client whose ping a busy machine held
    /// back by half a second. Every cut below is longer than that timeout.
    /// </summary>
    private const double SERVER_TIMEOUT = 2.5;
    private const double CUT = 3.2;

    private static void Tenfold(RoomServerOptions o, double graceSeconds)
    {
        o.KeepAliveInterval = TimeSpan.FromMilliseconds(500);
        o.ClientTimeoutInterval = TimeSpan.FromSeconds(SERVER_TIMEOUT);
        o.SeatGracePeriod = TimeSpan.FromSeconds(graceSeconds);
    }

    private static readonly RoomClientOptions Timings = new()
    {
        KeepAliveInterval = TimeSpan.FromMilliseconds(500),
        ServerTimeout = TimeSpan.FromSeconds(1),
        AttemptTimeout = TimeSpan.FromMilliseconds(500),
        ReconnectWindow = TimeSpan.FromSeconds(8),
        SeatWait = TimeSpan.FromSeconds(1),
        ConnectTimeout = TimeSpan.FromSeconds(2),
    };

    public enum Mover { CutPlayer, Other }

    /// <summary>
    /// A move made early, midway or late in a cut longer than the server's timeout: by the cut player
    /// while its game has not noticed yet, or by the other, whose move the server relays into the dead
    /// line, or, once it has noticed, keeps for the held seat. It arrives once and the boards end equal.
    /// </summary>
    [Theory]
    [InlineData(Mover.CutPlayer, 0.05, false)]
    [InlineData(Mover.CutPlayer, 0.5, false)]
    [InlineData(Mover.Other, 0.05, false)]
    [InlineData(Mover.Other, 1.5, false)]
    [InlineData(Mover.Other, 2.9, false)]
    [InlineData(Mover.CutPlayer, 0.5, true)]
    public async Task AMoveMadeDuringACutArrivesOnceAndTheBoardsAgree(Mover mover, double secondsIn, bool bothLines)
    {
        // The seat is held on a clock that stands still: what is tested is the move, not the grace, and
        // on a busy machine a 2 s grace ran out before the return.
        await using OnlinePair pair = await StartAsync(o =>
        {
            Tenfold(o, 2);
            o.Clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        }, Timings, lineClocks: true);
        using var whiteLine = new TcpRelay(pair.Server.Address);
        using var blackLine = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(whiteLine.Address, blackLine.Address);
        // Black's line is cut; black is to move when it is the mover, white otherwise.
        if (mover == Mover.Other)
        {
            pair.Move(black, white, 14, 1, false);
        }
        (GameDriver moving, GameDriver watching) = mover == Mover.CutPlayer ? (black, white) : (white, black);
        var heard = new List<byte>();
        RoomLink.For(watching.World).Client.EventReceived += e =>
        {
            if (e.Code is OnlineGameControl.PLACE_EVENT or OnlineGameControl.TURN_EVENT)
            {
                heard.Add(e.Code);
            }
        };

        var cut = Stopwatch.StartNew();
        blackLine.Drop();
        pair.LineDown(black);
        if (bothLines)
        {
            whiteLine.Drop();
            pair.LineDown(white);
        }
        PumpFor(pair, cut, secondsIn);
        Assert.True(Control(moving).LocalToMove, "the game still takes the move");
        moving.TapCell(20);
        moving.TapQuadrant(2);
        moving.Press("Turn Left");
        int[] played = [.. Control(moving).table];
        PumpFor(pair, cut, CUT);
        blackLine.Restore();
        whiteLine.Restore();
        pair.LineUp(black);
        pair.LineUp(white);

        pair.PumpUntil(() => Control(watching).table.SequenceEqual(played) && !black.Shown("Status Box") && !white.Shown("Status Box"),
            "the move on both boards and the notices gone", TimeSpan.FromSeconds(20));
        pair.RunSeconds(0.5f);
        Assert.Equal([OnlineGameControl.PLACE_EVENT, OnlineGameControl.TURN_EVENT], heard);
        Assert.Equal(Control(white).table, Control(black).table);

        // The game goes on, the other way.
        pair.PumpUntil(() => Control(watching).placeColliders.All(c => c.Enabled), "the next player's targets");
        pair.Move(watching, moving, 30, 3, true);
        Assert.True(Control(white).isPlaying && Control(black).isPlaying);
    }

    /// <summary>
    /// A cut longer than the server's timeout whose line comes back 3 s before the held seat would be
    /// given up: connects made during the cut hang, yet a fresh one finds the line and the seat, and
    /// the move made into the cut, said meanwhile to be kept, goes across.
    /// </summary>
    [Fact]
    public async Task ALineBackBeforeTheSeatRunsOutIsFoundAndRejoined()
    {
        // Seat held 5 s from the server's notice at 2.5 s: given up at 7.5 s, the line back at 4.5 s.
        await using OnlinePair pair = await StartAsync(o => Tenfold(o, 5), Timings, lineClocks: true);
        using var blackLine = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(blackAddress: blackLine.Address);
        pair.Move(black, white, 14, 1, false);
        pair.Move(white, black, 20, 2, true);

        // Black moves into the cut before its game notices; once it has, it says the move is kept.
        var cut = Stopwatch.StartNew();
        blackLine.Drop();
        pair.LineDown(black);
        black.TapCell(30);
        black.TapQuadrant(3);
        black.Press("Turn Left");
        int[] played = [.. Control(black).table];
        pair.PumpUntil(() => Status(black) == NetworkManager.RECONNECTING, "black told of the cut");
        pair.PumpUntil(() => black.Shown("Outbox Notice"), "black's move said to be kept");
        PumpFor(pair, cut, 4.5);
        blackLine.Restore();
        pair.LineUp(black);
        pair.PumpUntil(() => !black.Shown("Status Box") && !white.Shown("Status Box"), "back in the game", TimeSpan.FromSeconds(20));
        pair.PumpUntil(() => Control(white).table.SequenceEqual(played) && !black.Shown("Outbox Notice"), "black's move across");

        pair.PumpUntil(() => Control(white).placeColliders.All(c => c.Enabled), "white's targets");
        pair.Move(white, black, 5, 0, true);
        Assert.Equal(Control(white).table, Control(black).table);
        Assert.NotEqual(NetworkManager.CONNECTION_LOST, Status(black));
        Assert.NotEqual(NetworkManager.OPPONENT_LEFT, Status(white));
    }

    /// <summary>After a fault the records are compared: one forged on one side stops the game on both, and says why.</summary>
    [Fact]
    public async Task ARecordThatDiffersAfterACutIsShownAsADesyncOnBoth()
    {
        // The seat is held on a clock that stands still: on a busy machine a 2 s grace ran out before the return.
        await using OnlinePair pair = await StartAsync(o =>
        {
            Tenfold(o, 2);
            o.Clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        }, Timings, lineClocks: true);
        using var blackLine = new TcpRelay(pair.Server.Address);
        (GameDriver white, GameDriver black) = pair.JoinTwo(blackAddress: blackLine.Address);
        pair.Move(black, white, 14, 1, false);
        pair.Move(white, black, 20, 2, true);
        GameModel forged = Control(white).model;
        Assert.True(forged.TakeBackMove());
        Assert.Null(forged.Put(21));
        Assert.Null(forged.Turn(2, TurnDirection.Left));

        var cut = Stopwatch.StartNew();
        blackLine.Drop();
        pair.LineDown(black);
        PumpFor(pair, cut, CUT);
        blackLine.Restore();
        pair.LineUp(black);
        pair.PumpUntil(() => Status(white) == NetworkManager.DESYNC && Status(black) == NetworkManager.DESYNC,
            "the desync shown on both", TimeSpan.FromSeconds(20), () => Status(white) + " / " + Status(black));

        foreach (GameDriver g in new[] { white, black })
        {
            Assert.True(Control(g).IsDesynced);
            Assert.True(g.Shown("Status Box") && g.Shown("Menu Button"));
            Assert.False(Control(g).LocalToMove);
        }
        int[] before = [.. Control(black).table];
        black.TapCell(30);
        pair.RunSeconds(0.2f);
        Assert.Equal(before, Control(black).table);
    }

    private static void PumpFor(OnlinePair pair, Stopwatch clock, double seconds) =>
        pair.PumpUntil(() => clock.Elapsed.TotalSeconds >= seconds, "the cut's time", TimeSpan.FromSeconds(seconds + 5));
}
