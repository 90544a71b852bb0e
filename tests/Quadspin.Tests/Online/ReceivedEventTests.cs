using Quadspin.Online;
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
