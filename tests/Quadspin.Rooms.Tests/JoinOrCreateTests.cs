using Quadspin.Rooms.Client;
using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests;

/// <summary>Join-or-create in one step: players who search at the same moment never wait alone in rooms of their own.</summary>
public abstract class JoinOrCreateTests(DirectoryUnderTest directory)
{
    private static readonly TimeSpan PairedWithin = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task TwoPlayersArrivingTogetherOverASlowLineAlwaysMeet()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        const int RUNS = 20;
        // The runs go side by side, each in a lobby of its own behind a relay that adds 100 ms each way.
        Task[] runs = Enumerable.Range(0, RUNS)
            .Select(run => Task.Factory.StartNew(() => PairThroughSlowLine(server, run), TaskCreationOptions.LongRunning))
            .ToArray();
        await Task.WhenAll(runs);
    }

    private static void PairThroughSlowLine(RunningRoomServer server, int run)
    {
        using var relay = new TcpRelay(server.Address, TimeSpan.FromMilliseconds(100));
        string lobby = "pair-" + run;
        using var first = Player.Connect(relay.Address, lobby);
        using var second = Player.Connect(relay.Address, lobby);
        var random = new Random(run);

        Assert.True(first.Client.JoinOrCreateRoom(2));
        Thread.Sleep(random.Next(0, 200));
        Assert.True(second.Client.JoinOrCreateRoom(2));
        Pump.Until(() => first.Client.CurrentRoom?.PlayerCount == 2 && second.Client.CurrentRoom?.PlayerCount == 2,
            "run " + run + ": the two paired", [first.Client, second.Client], PairedWithin);
        Assert.Equal(first.Client.CurrentRoom!.Name, second.Client.CurrentRoom!.Name);
        Assert.NotEqual(first.Client.IsMasterClient, second.Client.IsMasterClient);
        Assert.Equal(1, server.GetRooms().Count(room => room.AppId == lobby));
    }

    [Fact]
    public async Task FiveHundredPlayersAtOnceAreAllPairedButAtMostOne()
    {
        // All 500 come from the one loopback address, each with its socket and, for a while, the
        // idle one its negotiation left open.
        await using RunningRoomServer server = await directory.StartAsync(options => options.MaxConnectionsPerAddress = 2000);
        const int PLAYERS = 500;
        var players = Enumerable.Range(0, PLAYERS).Select(_ => new Player(TestServers.SettingsFor(server.Address, "crowd"))).ToList();
        try
        {
            var clients = players.Select(p => p.Client).ToList();
            Player.ConnectAll(players);

            clients.ForEach(c => Assert.True(c.JoinOrCreateRoom(2)));
            Pump.Until(() => clients.Count(c => c.CurrentRoom?.PlayerCount == 2) >= PLAYERS - 1, "all paired",
                clients, TimeSpan.FromSeconds(20));

            IReadOnlyList<RoomSummary> rooms = server.GetRooms();
            Assert.All(rooms, room => Assert.InRange(room.PlayerCount, 1, 2));
            Assert.True(rooms.Count(room => room.PlayerCount == 1) <= 1);
            Assert.Equal(PLAYERS / 2, rooms.Count(room => room.PlayerCount == 2));
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public async Task ARoomOfAnotherSizeDrawsNoPlayers()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        using Player host = Player.Connect(server.Address).MatchAtOnce(16);
        using Player gamer = Player.Connect(server.Address).MatchAtOnce(2);
        using Player partyGoer = Player.Connect(server.Address).MatchAtOnce(16);

        Assert.NotEqual(host.Client.CurrentRoom!.Name, gamer.Client.CurrentRoom!.Name);
        Assert.True(gamer.Client.IsMasterClient);
        Assert.Equal(host.Client.CurrentRoom.Name, partyGoer.Client.CurrentRoom!.Name);
        Assert.Equal(["connected", "created", "joined"], gamer.Heard);
        Assert.Equal(["connected", "joined"], partyGoer.Heard);
    }
}

public sealed class JoinOrCreateInMemoryTests() : JoinOrCreateTests(new InMemoryDirectory());

public sealed class JoinOrCreateInRedisTests(RedisDirectory redis) : JoinOrCreateTests(redis), IClassFixture<RedisDirectory>;
