using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests.ScaleOut;

/// <summary>Two room nodes sharing their rooms through one Redis: players on either meet and play as on one server.</summary>
// Nodes as processes, killed and restarted, with timings that want the machine to themselves.
[Collection(MachineAloneCollection.NAME)]
public sealed class TwoNodeTests
{
    [Fact]
    public async Task PlayersOnTwoNodesMeetTradeEventsInOrderAndLeaveNothingBehind()
    {
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2);
        using Player east = Player.Connect(service.Nodes[0].Address, "pair").MatchAtOnce();
        using Player west = Player.Connect(service.Nodes[1].Address, "pair").MatchAtOnce();
        Pump.Until(() => east.Heard.Contains("player entered"), "east sees west", east.Client, west.Client);
        Assert.Equal(east.Client.CurrentRoom!.Name, west.Client.CurrentRoom!.Name);
        Assert.Equal(["connected", "created", "joined", "player entered"], east.Heard);
        Assert.Equal(["connected", "joined"], west.Heard);
        Assert.NotEmpty(await service.LobbyKeysAsync("pair"));

        object[] move = [3, 1.5f, "turn", -7, float.MinValue, int.MaxValue, ""];
        for (byte code = 1; code <= 30; code++)
        {
            Assert.True(east.Client.RaiseEvent(code, [.. move, (int)code]));
            Assert.True(west.Client.RaiseEvent((byte)(code + 100), [(float)code, "reply"]));
        }
        Pump.Until(() => east.Events.Count == 30 && west.Events.Count == 30, "all events", east.Client, west.Client);

        Assert.Equal(Enumerable.Range(1, 30).Select(c => (byte)c), west.Events.Select(e => e.Code));
        Assert.Equal(Enumerable.Range(101, 30).Select(c => (byte)c), east.Events.Select(e => e.Code));
        Assert.All(west.Events, received =>
        {
            Assert.Equal(east.Client.LocalActorNumber, received.SenderActorNumber);
            Assert.Equal([.. move, (int)received.Code], received.Payload);
            Assert.Equal(move.Select(v => v.GetType()).Append(typeof(int)), received.Payload.Select(v => v!.GetType()));
        });
        Assert.All(east.Events, received => Assert.Equal([typeof(float), typeof(string)], received.Payload.Select(v => v!.GetType())));

        // The last event before leaving arrives before "player left".
        Assert.True(west.Client.RaiseEvent(250, []));
        Assert.True(west.Client.LeaveRoom());
        Pump.Until(() => east.Heard.Contains("player left"), "east hears west leave", east.Client, west.Client);
        Assert.Equal(250, east.Events[^1].Code);
        Assert.True(east.Client.IsMasterClient);

        Assert.True(east.Client.LeaveRoom());
        Pump.Until(() => !east.Client.InRoom, "east out", east.Client);
        await EventuallyAsync(async () => (await service.LobbyKeysAsync("pair")).Count == 0, "no room keys left");
    }

    [Fact]
    public async Task ASeatHeldOnOneNodeIsTakenBackThroughTheOtherWithItsEventsInOrder()
    {
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2, options => options.SeatGracePeriod = TimeSpan.FromSeconds(10));
        using var relay = new TcpRelay(service.Nodes[0].Address);
        var reconnecting = new RoomClientOptions
        {
            KeepAliveInterval = TimeSpan.FromMilliseconds(500),
            ServerTimeout = TimeSpan.FromSeconds(10),
            ReconnectWindow = TimeSpan.FromSeconds(12),
        };
        using Player away = Player.Connect(relay.Address, "held", options: reconnecting).MatchAtOnce();
        using Player stays = Player.Connect(service.Nodes[1].Address, "held").MatchAtOnce();
        Pump.Until(() => away.Client.CurrentRoom!.PlayerCount == 2, "both seated", away.Client, stays.Client);
        int actor = away.Client.LocalActorNumber;

        relay.Cut();
        Pump.Until(() => stays.Heard.Contains("player away"), "the other hears of the cut", away.Client, stays.Client);
        for (int i = 0; i < 10; i++)
        {
            Assert.True(stays.Client.RaiseEvent(1, [i]));
        }
        Thread.Sleep(500);
        relay.RedirectTo(service.Nodes[1].Address);
        relay.Restore();

        Pump.Until(() => away.Heard.Contains("rejoined") && stays.Heard.Contains("player returned") && away.Events.Count >= 10,
            "the return through the other node", away.Client, stays.Client);
        Assert.Equal(actor, away.Client.LocalActorNumber);
        Assert.Equal(Enumerable.Range(0, 10), away.Events.Select(e => (int)e.Payload[0]!));
        Assert.True(away.Client.RaiseEvent(2, ["back"]));
        Pump.Until(() => stays.Events.Count == 1, "the game goes on", away.Client, stays.Client);
        Assert.DoesNotContain("player left", stays.Heard);
        Assert.Equal(10, away.Events.Count);
    }

    /// <summary>
    /// The client notices its silent line long before the node does: its rejoin takes the seat still
    /// seated at once, through either node, and the node that held the old line closes it if it is its own.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ASeatStillSeatedIsTakenByItsTokenAtOnceThroughEitherNode(bool sameNode)
    {
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2, options => options.ClientTimeoutInterval = TimeSpan.FromSeconds(60));
        using var line = new TcpRelay(service.Nodes[0].Address);
        var lines = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var quick = new RoomClientOptions
        {
            KeepAliveInterval = TimeSpan.FromMilliseconds(500),
            ServerTimeout = TimeSpan.FromSeconds(1),
            AttemptTimeout = TimeSpan.FromMilliseconds(500),
            ReconnectWindow = TimeSpan.FromSeconds(10),
            Clock = lines,
        };
        using Player away = Player.Connect(line.Address, "early", options: quick).MatchAtOnce();
        using Player stays = Player.Connect(service.Nodes[1].Address, "early").MatchAtOnce();
        Pump.Until(() => away.Client.CurrentRoom!.PlayerCount == 2, "both seated", away.Client, stays.Client);
        int actor = away.Client.LocalActorNumber;

        // The client judges its dead line on its own clock, moved on: it notices long before the node's minute.
        line.Drop();
        Pump.Until(() =>
        {
            if (away.Heard.Contains("interrupted"))
            {
                return true;
            }
            lines.Advance(TimeSpan.FromMilliseconds(250));
            return false;
        }, "the client notices first", away.Client, stays.Client);
        Assert.DoesNotContain("player away", stays.Heard);
        line.RedirectTo(service.Nodes[sameNode ? 0 : 1].Address);
        line.Restore();
        // Then its clock keeps pace with real time: the attempt stuck in the cut is given up, and a fresh one gets through.
        var running = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan moved = TimeSpan.Zero;
        Pump.Until(() =>
        {
            if (away.Heard.Contains("rejoined") && stays.Heard.Contains("player returned"))
            {
                return true;
            }
            lines.Advance(running.Elapsed - moved);
            moved = running.Elapsed;
            return false;
        }, "the seat taken at once", away.Client, stays.Client);

        Assert.Equal(actor, away.Client.LocalActorNumber);
        Assert.Equal(["player away", "player returned"], stays.Heard.Where(said => said.StartsWith("player ", StringComparison.Ordinal)));
        Assert.True(stays.Client.RaiseEvent(1, ["on"]));
        Pump.Until(() => away.Events.Count == 1, "the game goes on", away.Client, stays.Client);
        if (sameNode)
        {
            Pump.Until(() => service.Nodes[0].ConnectionCount == 1, "the old line closed by its node", away.Client, stays.Client);
        }
    }

    [Fact]
    public async Task FourHundredPlayersOverTwoNodesAreAllPairedAndLeaveNoKeys()
    {
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2, options =>
        {
            options.MinimumLogLevel = LogLevel.Error;
            // All 400 come from the one loopback address.
            options.MaxConnectionsPerAddress = 1000;
        });
        const int PLAYERS = 400;
        var players = Enumerable.Range(0, PLAYERS)
            .Select(i => new Player(TestServers.SettingsFor(service.Nodes[i % 2].Address, "crowd")))
            .ToList();
        try
        {
            var clients = players.Select(p => p.Client).ToList();
            Player.ConnectAll(players);

            clients.ForEach(c => Assert.True(c.JoinOrCreateRoom(2)));
            Pump.Until(() => clients.Count(c => c.CurrentRoom?.PlayerCount == 2) >= PLAYERS - 1, "all paired",
                clients, TimeSpan.FromSeconds(30));

            IReadOnlyList<RoomSummary> rooms = service.Nodes[0].GetRooms();
            Assert.All(rooms, room => Assert.InRange(room.PlayerCount, 1, 2));
            Assert.True(rooms.Count(room => room.PlayerCount == 1) <= 1);
            Assert.Equal(PLAYERS / 2, rooms.Count(room => room.PlayerCount == 2));
            // Both nodes read the same rooms.
            Assert.Equal(rooms.Select(r => r.Name).Order(), service.Nodes[1].GetRooms().Select(r => r.Name).Order());

            clients.ForEach(c => Assert.True(c.LeaveRoom()));
            Pump.Until(() => clients.All(c => !c.InRoom), "all left", clients, TimeSpan.FromSeconds(30));
            await EventuallyAsync(async () => (await service.LobbyKeysAsync("crowd")).Count == 0, "no lobby keys left");
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public async Task AKilledNodesSeatIsHeldAndItsPlayerComesBackThroughTheOtherNodeWithWhatWasSentMeanwhile()
    {
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(1, QuickLiveness);
        using ChildRoomNode doomed = await ChildRoomNode.StartAsync(settings: QuickLivenessSettings(service));
        // The relay stands for the balancer in front of both nodes.
        using var balancer = new TcpRelay(doomed.Address);
        using Player survivor = Player.Connect(service.Nodes[0].Address, "doomed").MatchAtOnce();
        using Player lost = Player.Connect(balancer.Address, "doomed").MatchAtOnce();
        Pump.Until(() => survivor.Heard.Contains("player entered"), "paired across nodes", survivor.Client, lost.Client);
        int actor = lost.Client.LocalActorNumber;
        List<string> nodes = await service.KeysAsync($"{SharedRedisNodes.PREFIX}:alive:*");
        Assert.Equal(2, nodes.Count);

        // Nothing answers for the dead node until the live one finds its key gone and holds its seats.
        doomed.Kill();
        Pump.Until(() => survivor.Heard.Contains("player away"), "the dead node's seat held", survivor.Client, lost.Client);
        Assert.True(survivor.Client.RaiseEvent(1, ["while away"]));
        balancer.RedirectTo(service.Nodes[0].Address);
        Pump.Until(() => lost.Heard.Contains("rejoined") && survivor.Heard.Contains("player returned") && lost.Events.Count >= 1,
            "the return through the live node", survivor.Client, lost.Client);

        Assert.Equal(actor, lost.Client.LocalActorNumber);
        Assert.Equal(["while away"], lost.Events[0].Payload);
        Assert.True(lost.Client.RaiseEvent(2, ["back"]));
        Pump.Until(() => survivor.Events.Count == 1, "the game goes on", survivor.Client, lost.Client);
        Assert.DoesNotContain("player left", survivor.Heard);
        string deadNode = nodes.Except(await service.KeysAsync($"{SharedRedisNodes.PREFIX}:alive:*")).Single()[(SharedRedisNodes.PREFIX.Length + ":alive:".Length)..];
        await EventuallyAsync(async () => (await service.KeysAsync($"*{deadNode}*")).Count == 0, "nothing of the dead node left");
    }

    [Fact]
    public async Task ADeadNodesSeatNobodyComesBackForIsGivenUpWhenTheGracePeriodEnds()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(1, options =>
        {
            QuickLiveness(options);
            options.Clock = clock;
        });
        using ChildRoomNode doomed = await ChildRoomNode.StartAsync(settings: QuickLivenessSettings(service));
        using Player survivor = Player.Connect(service.Nodes[0].Address, "doomed").MatchAtOnce();
        using Player lost = Player.Connect(doomed.Address, "doomed").MatchAtOnce();
        Pump.Until(() => survivor.Heard.Contains("player entered"), "paired across nodes", survivor.Client, lost.Client);

        // Its player tries the dead node's own address only, and never gets through.
        doomed.Kill();
        Pump.Until(() => survivor.Heard.Contains("player away"), "the dead node's seat held", survivor.Client);
        Assert.DoesNotContain("player left", survivor.Heard);
        // The live node times the hold it took over on its own clock.
        Pump.Until(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            return survivor.Heard.Contains("player left");
        }, "the seat given up", survivor.Client);
        Assert.True(clock.GetUtcNow() - clock.Start >= new RoomServerOptions().SeatGracePeriod);
        Assert.True(survivor.Client.InRoom);
        Assert.Equal(1, survivor.Client.CurrentRoom!.PlayerCount);
    }

    /// <summary>Nodes that beat every half second and count one silent for two seconds as dead.</summary>
    private static void QuickLiveness(RoomServerOptions options)
    {
        options.NodeHeartbeatInterval = TimeSpan.FromMilliseconds(500);
        options.NodeLifetime = TimeSpan.FromSeconds(2);
    }

    private static Dictionary<string, string> QuickLivenessSettings(SharedRedisNodes service)
    {
        Dictionary<string, string> settings = service.NodeSettings;
        settings["NodeHeartbeatInterval"] = "00:00:00.500";
        settings["NodeLifetime"] = "00:00:02";
        return settings;
    }

    [Fact]
    public async Task RedisLostMidGameDropsThePlayersAndOnceBackANewGameWorks()
    {
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2);
        using Player east = Player.Connect(service.Nodes[0].Address, "outage").MatchAtOnce();
        using Player west = Player.Connect(service.Nodes[1].Address, "outage").MatchAtOnce();
        Pump.Until(() => east.Heard.Contains("player entered"), "paired", east.Client, west.Client);

        service.Redis.Kill();
        Pump.Until(() => east.DisconnectReason is not null && west.DisconnectReason is not null, "both told", east.Client, west.Client);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        using (HttpResponseMessage health = await http.GetAsync($"{service.Nodes[0].Address}/health"))
        {
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }
        // A newcomer gets no seat: its join is refused, or the node cannot even take its connection.
        using (var refused = new Player(TestServers.SettingsFor(service.Nodes[1].Address, "outage")))
        {
            Assert.True(refused.Client.ConnectUsingSettings());
            Pump.Until(() => refused.Client.IsConnected || refused.DisconnectReason is not null, "connected or turned away", refused.Client);
            if (refused.Client.IsConnected)
            {
                Assert.True(refused.Client.JoinOrCreateRoom(2));
                Pump.Until(() => refused.Heard.Contains("create failed") || refused.DisconnectReason is not null, "join refused",
                    refused.Client);
            }
            Assert.False(refused.Client.InRoom);
        }

        await service.Redis.RestartAsync();
        await EventuallyAsync(async () => (await http.GetAsync($"{service.Nodes[0].Address}/health")).IsSuccessStatusCode
            && (await http.GetAsync($"{service.Nodes[1].Address}/health")).IsSuccessStatusCode, "both nodes healthy again");
        using Player first = Player.Connect(service.Nodes[0].Address, "outage").MatchAtOnce();
        using Player second = Player.Connect(service.Nodes[1].Address, "outage").MatchAtOnce();
        Pump.Until(() => first.Heard.Contains("player entered"), "a new game", first.Client, second.Client);
        Assert.True(second.Client.RaiseEvent(9, ["after the outage"]));
        Pump.Until(() => first.Events.Count == 1, "an event across", first.Client, second.Client);
        Assert.Equal(["after the outage"], first.Events[0].Payload);
    }

    private static async Task EventuallyAsync(Func<Task<bool>> condition, string what)
    {
        DateTime giveUp = DateTime.UtcNow + Pump.Deadline;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < giveUp, $"Timed out waiting for: {what}");
            await Task.Delay(50);
        }
    }
}
