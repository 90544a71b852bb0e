using Quadspin.Game.Online;
using Quadspin.Rooms.Client;
using Quadspin.Tests.TestKit;
using static Quadspin.Tests.Online.OnlinePair;

namespace Quadspin.Tests.Online;

/// <summary>What a faulty or hostile opponent sends is dropped whole: the board stays as it was.</summary>
public class ReceivedEventTests
{
    public static TheoryData<string, byte, object[]> BadEvents => new()
    {
        { "cell -1", 1, [-1, 0f, 0f] },
        { "cell 36", 1, [36, 0f, 0f] },
        { "cell as a float", 1, [3f, 0f, 0f] },
        { "cell as a text", 1, ["3", 0f, 0f] },
        { "position as integers", 1, [3, 0, 0] },
        { "short place", 1, [3, 0f] },
        { "empty place", 1, [] },
        { "taken cell", 1, [14, 0f, 0f] },
        { "unknown quadrant", 2, [0, "Places4"] },
        { "quadrant in another case", 2, [1, "places1"] },
        { "quadrant as a number", 2, [0, 1] },
        { "direction as a text", 2, ["0", "Places0"] },
        { "short turn", 2, [0] },
        { "unknown code", 7, [3, 0f, 0f] },
        { "x not a number", 1, [3, float.NaN, 0f] },
        { "y infinite", 1, [3, 0f, float.PositiveInfinity] },
        { "a ball far off the board", 1, [3, 500f, 0f] },
        { "a second ball in one turn", 1, [3, -1.3f, 1.3f] },
        { "direction 2", 2, [2, "Places0"] },
        { "direction -1", 2, [-1, "Places0"] },
    };

    /// <summary>Moves out of the protocol's order, each sent from a fresh start of the opponent's turn.</summary>
    public static TheoryData<string, (byte Code, object[] Payload)[]> BadSequences => new()
    {
        { "a turn with no ball before it", [(2, [1, "Places3"])] },
        { "two turns after one ball", [(1, [14, -1.3f, 1.3f]), (2, [1, "Places3"]), (2, [1, "Places3"])] },
    };

    private sealed class Opponent(RoomClient client) : IRoomCallbacks
    {
        public RoomClient Client { get; } = client;
        public bool InRoom { get; private set; }
        void IRoomCallbacks.OnConnectedToServer() => Client.JoinRandomRoom();
        void IRoomCallbacks.OnJoinedRoom() => InRoom = true;
    }

    private static (OnlineGameControl Control, Opponent Opponent, Func<int> Heard) Setup(OnlinePair pair, GameDriver white)
    {
        pair.PumpUntil(() => Control(white).player == 1, "the room");
        var opponent = new Opponent(new RoomClient(pair.Settings));
        opponent.Client.AddCallbackTarget(opponent);
        opponent.Client.ConnectUsingSettings();
        pair.PumpUntil(() =>
        {
            opponent.Client.Service();
            return opponent.InRoom && Control(white).isStarted;
        }, "the opponent");
        int heard = 0;
        RoomLink.For(white.World).Client.EventReceived += _ => heard++;
        return (Control(white), opponent, () => heard);
    }

    private static object Snapshot(GameDriver g)
    {
        OnlineGameControl c = Control(g);
        return string.Join("|",
            string.Join(",", c.table), c.turn, c.areaName, g.Played.Count,
            g.World.Objects.Count(o => o.Tag == "Ball"),
            string.Join(",", c.placeColliders.Select(p => p.Enabled)),
            g.Shown("Black Turn Text"), g.Shown("White Turn Text"));
    }

    [Theory]
    [MemberData(nameof(BadEvents))]
    public async Task AMalformedEventChangesNothing(string why, byte code, object[] payload)
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join();
        (OnlineGameControl? control, Opponent? opponent, Func<int>? heard) = Setup(pair, white);
        opponent.Client.RaiseEvent(1, [14, -1.3f, 1.3f]);
        pair.PumpUntil(() => heard() == 1);
        Assert.Equal(2, control.table[14]);
        object before = Snapshot(white);

        Assert.True(opponent.Client.RaiseEvent(code, payload), why);
        pair.PumpUntil(() => heard() == 2, why);
        pair.RunSeconds(1.2f);

        Assert.Equal(before, Snapshot(white));
        opponent.Client.Disconnect();
    }

    [Theory]
    [MemberData(nameof(BadSequences))]
    public async Task EventsOutOfOrderAreDroppedAndLoggedOnce(string why, (byte Code, object[] Payload)[] events)
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join();
        (OnlineGameControl control, Opponent opponent, Func<int> heard) = Setup(pair, white);
        object before = Snapshot(white);
        foreach ((byte code, object[] payload) in events)
        {
            Assert.True(opponent.Client.RaiseEvent(code, payload), why);
        }
        pair.PumpUntil(() => heard() == events.Length, why);
        pair.RunSeconds(1.2f);

        if (events.Length == 1)
        {
            Assert.Equal(before, Snapshot(white));
        }
        else
        {
            // The ball and the first turn count; the second turn is dropped.
            Assert.Equal(1, control.turn);
            Assert.Equal(1, white.Played.Count(s => s == "Turn"));
        }
        Assert.Single(white.Host.Warnings, w => w.StartsWith("Online: dropped", StringComparison.Ordinal));
        opponent.Client.Disconnect();
    }

    [Fact]
    public async Task MovesAfterTheEndAreDropped()
    {
        await using OnlinePair pair = await StartAsync();
        (GameDriver white, GameDriver black) = pair.JoinTwo();
        foreach ((int b, int w) in new[] { (0, 18), (1, 19), (2, 20), (3, 24) })
        {
            pair.Move(black, white, b, 3, true);
            pair.Move(white, black, w, 3, true);
        }
        pair.Move(black, white, 4, 3, true);
        pair.RunSeconds(1f);
        int[] table = [.. Control(white).table];
        int sounds = white.Played.Count;

        // A peer that plays on regardless: its events come, and change nothing.
        int heard = 0;
        RoomLink.For(white.World).Client.EventReceived += _ => heard++;
        RoomLink.For(black.World).Client.RaiseEvent(OnlineGameControl.PLACE_EVENT, [5, -1.3f, 1.3f]);
        RoomLink.For(black.World).Client.RaiseEvent(OnlineGameControl.TURN_EVENT, [0, "Places0"]);
        pair.PumpUntil(() => heard == 2, "the late events");
        pair.RunSeconds(1f);
        Assert.Equal(table, Control(white).table);
        Assert.Equal(sounds, white.Played.Count);
        Assert.Equal(["Black Won"], new[] { "Black Won", "White Won", "Draw" }.Where(white.Shown));
    }

    [Fact]
    public async Task NoMoveIsTakenOnTheLocalPlayersTurn()
    {
        await using OnlinePair pair = await StartAsync();
        GameDriver white = pair.Join();
        (OnlineGameControl? control, Opponent? opponent, Func<int>? heard) = Setup(pair, white);
        opponent.Client.RaiseEvent(1, [14, -1.3f, 1.3f]);
        opponent.Client.RaiseEvent(2, [1, "Places3"]);
        pair.PumpUntil(() => heard() == 2 && control.turn == 1);
        object before = Snapshot(white);

        opponent.Client.RaiseEvent(1, [20, 0f, 0f]);
        opponent.Client.RaiseEvent(2, [0, "Places0"]);
        pair.PumpUntil(() => heard() == 4);
        Assert.Equal(before, Snapshot(white));

        // The local player moves on as if nothing came.
        pair.RunSeconds(1.1f);
        white.TapCell(20);
        Assert.Equal(1, control.table[20]);
        opponent.Client.Disconnect();
    }
}
