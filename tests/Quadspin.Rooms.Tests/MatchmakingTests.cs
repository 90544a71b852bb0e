using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

public abstract class MatchmakingTests(DirectoryUnderTest directory)
{
    [Fact]
    public async Task TwoPlayersMeetAndTradeEventsWhileAThirdGetsItsOwnRoom()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        using var first = Player.Connect(server.Address);
        using var second = Player.Connect(server.Address);

        first.FindMatch();
        Assert.Equal(ResultCodes.NO_MATCH_FOUND, first.JoinRandomFailure);
        Assert.Equal(["connected", "join random failed", "created", "joined"], first.Heard);
        Assert.True(first.WasMasterWhenJoined);

        second.FindMatch();
        Assert.Null(second.JoinRandomFailure);
        Assert.False(second.WasMasterWhenJoined);
        Pump.Until(() => first.Heard.Contains("player entered"), "first sees second", first.Client);
        Assert.Equal(first.Client.CurrentRoom!.Name, second.Client.CurrentRoom!.Name);
        Assert.Equal(2, second.Client.CurrentRoom.PlayerCount);
        Assert.Equal(2, first.Client.CurrentRoom.PlayerCount);
        Assert.NotEqual(first.Client.LocalActorNumber, second.Client.LocalActorNumber);

        object[] move = [3, 1.5f, "turn", -7, float.MinValue, int.MaxValue, ""];
        for (byte code = 1; code <= 20; code++)
        {
            Assert.True(first.Client.RaiseEvent(code, [.. move, (int)code]));
            Assert.True(second.Client.RaiseEvent((byte)(code + 100), [(float)code, "reply"]));
        }
        Pump.Until(() => first.Events.Count == 20 && second.Events.Count == 20, "all events", first.Client, second.Client);

        Assert.Equal(Enumerable.Range(1, 20).Select(c => (byte)c), second.Events.Select(e => e.Code));
        Assert.Equal(Enumerable.Range(101, 20).Select(c => (byte)c), first.Events.Select(e => e.Code));
        Assert.All(second.Events, received =>
        {
            Assert.Equal(first.Client.LocalActorNumber, received.SenderActorNumber);
            Assert.Equal([.. move, (int)received.Code], received.Payload);
            Assert.Equal(move.Select(v => v.GetType()).Append(typeof(int)), received.Payload.Select(v => v!.GetType()));
        });
        Assert.All(first.Events, received =>
        {
            Assert.Equal(second.Client.LocalActorNumber, received.SenderActorNumber);
            Assert.IsType<float>(received.Payload[0]);
            Assert.IsType<string>(received.Payload[1]);
        });

        using var third = Player.Connect(server.Address);
        third.FindMatch();
        Assert.Equal(ResultCodes.NO_MATCH_FOUND, third.JoinRandomFailure);
        Assert.True(third.Client.IsMasterClient);
        Assert.NotEqual(first.Client.CurrentRoom.Name, third.Client.CurrentRoom!.Name);

        // A marker sent last shows nothing else arrived: no echo to the sender, nothing for the third room.
        Assert.True(second.Client.RaiseEvent(250, []));
        Pump.Until(() => first.Events.Count == 21, "marker", first.Client, second.Client, third.Client);
        Assert.Equal(250, first.Events[^1].Code);
        Assert.Equal(20, second.Events.Count);
        Assert.Empty(third.Events);
    }

    public enum Hiding { Closed, Invisible }

    [Theory]
    [InlineData(Hiding.Closed)]
    [InlineData(Hiding.Invisible)]
    public async Task ClosedOrInvisibleRoomsAreNeverJoinedAtRandom(Hiding hiding)
    {
        await using RunningRoomServer server = await directory.StartAsync();
        using Player host = Player.Connect(server.Address).FindMatch();
        Room room = host.Client.CurrentRoom!;
        Assert.True(hiding == Hiding.Closed ? room.SetOpen(false) : room.SetVisible(false));
        Pump.Until(() => server.GetRooms().Single() is { } r && !(r.IsOpen && r.IsVisible), "flag applied", host.Client);

        using var searcher = Player.Connect(server.Address);
        searcher.FindMatch();

        Assert.Equal(ResultCodes.NO_MATCH_FOUND, searcher.JoinRandomFailure);
        Assert.NotEqual(room.Name, searcher.Client.CurrentRoom!.Name);
        Assert.Equal(1, host.Client.CurrentRoom!.PlayerCount);
    }

    [Theory]
    [InlineData("quadspin", "2")]
    [InlineData("another-game", "1")]
    public async Task PlayersOfAnotherIdentityOrVersionNeverMeet(string appId, string appVersion)
    {
        await using RunningRoomServer server = await directory.StartAsync();
        using Player host = Player.Connect(server.Address).FindMatch();
        using var stranger = Player.Connect(server.Address, appId, appVersion);

        stranger.FindMatch();

        Assert.Equal(ResultCodes.NO_MATCH_FOUND, stranger.JoinRandomFailure);
        Assert.NotEqual(host.Client.CurrentRoom!.Name, stranger.Client.CurrentRoom!.Name);
        Assert.Equal(2, server.RoomCount);
    }

    [Fact]
    public async Task ManySearchingAtOnceNeverOverfillARoomAndLaterSearchersFillTheRest()
    {
        await using RunningRoomServer server = await directory.StartAsync(options =>
        {
            options.MinimumLogLevel = LogLevel.Error;
            // All 200 come from the one loopback address.
            options.MaxConnectionsPerAddress = 1000;
        });
        var players = Enumerable.Range(0, 200).Select(_ => new Player(TestServers.SettingsFor(server.Address))).ToList();
        var clients = players.Select(p => p.Client).ToList();
        try
        {
            Player.ConnectAll(players);

            int mostSeen = 0;
            players.ForEach(p => p.CreateOnNoMatch = 2);
            clients.ForEach(c => Assert.True(c.JoinRandomRoom()));
            Pump.Until(() =>
            {
                mostSeen = Math.Max(mostSeen, server.GetRooms().Select(r => r.PlayerCount).DefaultIfEmpty().Max());
                return clients.All(c => c.InRoom);
            }, "everyone in a room", clients, TimeSpan.FromSeconds(30));

            Assert.True(mostSeen <= 2, $"a room held {mostSeen} players");
            int waiting = server.GetRooms().Count(r => r.PlayerCount == 1);
            Assert.Equal(200, server.GetRooms().Sum(r => r.PlayerCount));

            var latecomers = Enumerable.Range(0, waiting).Select(_ => new Player(TestServers.SettingsFor(server.Address))).ToList();
            players.AddRange(latecomers);
            Player.ConnectAll(latecomers);
            var lateClients = latecomers.Select(p => p.Client).ToList();
            lateClients.ForEach(c => Assert.True(c.JoinRandomRoom()));
            Pump.Until(() =>
            {
                mostSeen = Math.Max(mostSeen, server.GetRooms().Max(r => r.PlayerCount));
                return latecomers.All(p => p.Client.InRoom || p.JoinRandomFailure is not null);
            }, "latecomers answered", lateClients);

            Assert.True(mostSeen <= 2, $"a room held {mostSeen} players");

            Assert.All(latecomers, p => Assert.True(p.Client.InRoom, "a latecomer found no waiting room"));
            Assert.All(server.GetRooms(), r => Assert.Equal(2, r.PlayerCount));
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }
}

public sealed class MatchmakingInMemoryTests() : MatchmakingTests(new InMemoryDirectory());

public sealed class MatchmakingInRedisTests(RedisDirectory redis) : MatchmakingTests(redis), IClassFixture<RedisDirectory>;
