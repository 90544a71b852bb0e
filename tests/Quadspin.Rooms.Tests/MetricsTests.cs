using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Protocol;
using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests;

/// <summary>The node's Prometheus endpoint, on a port of its own, scraped over HTTP after real games.</summary>
// Meters are the process's: alone, what a scrape shows is this test's server only.
[Collection(MachineAloneCollection.NAME)]
public sealed class MetricsTests(RedisDirectory redis) : IClassFixture<RedisDirectory>
{
    private const string NODE = "node-a";
    private const int MOVES_EACH = 4;

    public enum Rooms { InMemory, InRedis }

    private Task<RunningRoomServer> StartAsync(Rooms rooms, Action<RoomServerOptions>? configure = null)
    {
        void Configure(RoomServerOptions options)
        {
            options.MetricsAddress = "http://127.0.0.1:0";
            options.NodeName = NODE;
            configure?.Invoke(options);
        }
        return rooms == Rooms.InRedis ? redis.StartAsync(Configure) : TestServers.StartAsync(Configure);
    }

    [Theory]
    [InlineData(Rooms.InMemory)]
    [InlineData(Rooms.InRedis)]
    public async Task AGameAndTwoBadCallsAreCountedAsTheyHappened(Rooms rooms)
    {
        await using RunningRoomServer server = await StartAsync(rooms);
        using Player host = Player.Connect(server.Address).MatchAtOnce();
        using Player guest = Player.Connect(server.Address).MatchAtOnce();
        Pump.Until(() => host.Client.CurrentRoom!.PlayerCount == 2, "both seated", host.Client, guest.Client);
        // A move each, in turn, each waiting for the other's, as two players would.
        for (int move = 0; move < MOVES_EACH; move++)
        {
            Assert.True(host.Client.RaiseEvent(1, [move]));
            Pump.Until(() => guest.Events.Count == move + 1, "the host's move", host.Client, guest.Client);
            Assert.True(guest.Client.RaiseEvent(1, [move]));
            Pump.Until(() => host.Events.Count == move + 1, "the guest's move", host.Client, guest.Client);
        }
        await using RawPeer outsider = await RawPeer.ConnectAsync(server.Address);
        await outsider.Hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, new object[] { new object[] { (int)EventValueKind.Int, 1 } });
        Assert.Equal(ResultCodes.NOT_IN_ROOM, outsider.NextRefusal().Code);
        OperationResult badSize = await outsider.Hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 0);
        Assert.Equal(ResultCodes.INVALID_MAX_PLAYERS, badSize.Code);

        Scrape scrape = await Scrape.TakeAsync(server.MetricsAddress!);

        Assert.Equal(2, scrape.Value("quadspin_rooms_players_seated_total", ("node", NODE)));
        Assert.Equal(2 * MOVES_EACH, scrape.Value("quadspin_rooms_events_relayed_total", ("node", NODE)));
        Assert.Equal(3, scrape.Value("quadspin_rooms_connections", ("node", NODE)));
        Assert.Equal(1, scrape.Value("quadspin_rooms_rooms", ("node", NODE)));
        Assert.Equal(1, scrape.Value("quadspin_rooms_lobbies", ("node", NODE)));
        Assert.Equal(
            [("invalid_max_players", 1d), ("not_in_room", 1d)],
            scrape.Of("quadspin_rooms_refusals_total").Select(s => (s.Labels["reason"], s.Value)).Order());
        Assert.Empty(scrape.Of("quadspin_rooms_drops_total"));
        Assert.Empty(scrape.Of("quadspin_rooms_directory_errors_total"));
        Assert.All(scrape.Samples.Where(s => s.Name.StartsWith("quadspin_", StringComparison.Ordinal)),
            s => Assert.Equal(NODE, s.Labels["node"]));
        double? directoryCalls = scrape.Value("quadspin_rooms_directory_duration_seconds_count", ("node", NODE));
        if (rooms == Rooms.InRedis)
        {
            // Two seatings at least, each a script and its settling.
            Assert.True(directoryCalls >= 4, $"{directoryCalls} directory calls timed");
        }
        else
        {
            Assert.Null(directoryCalls);
        }
    }

    [Theory]
    [InlineData(Rooms.InMemory)]
    [InlineData(Rooms.InRedis)]
    public async Task AHeldSeatItsReturnAndAHandshakeOfGarbageAreCounted(Rooms rooms)
    {
        await using RunningRoomServer server = await StartAsync(rooms, o => o.SeatGracePeriod = TimeSpan.FromSeconds(10));
        using var relay = new TcpRelay(server.Address);
        using Player away = Player.Connect(relay.Address, options: new() { ReconnectWindow = TimeSpan.FromSeconds(10) }).MatchAtOnce();
        using Player stays = Player.Connect(server.Address).MatchAtOnce();
        Pump.Until(() => away.Client.CurrentRoom!.PlayerCount == 2, "both seated", away.Client, stays.Client);

        relay.Cut();
        Pump.Until(() => stays.Heard.Contains("player away"), "the cut", away.Client, stays.Client);
        relay.Restore();
        Pump.Until(() => away.Heard.Contains("rejoined") && stays.Heard.Contains("player returned"), "the return",
            away.Client, stays.Client);
        await SayGarbageAsync(server.Address);

        Scrape scrape = await Scrape.TakeAsync(server.MetricsAddress!);

        Assert.Equal(2, scrape.Value("quadspin_rooms_players_seated_total", ("node", NODE)));
        Assert.Equal(1, scrape.Value("quadspin_rooms_seats_held_total", ("node", NODE)));
        Assert.Equal(1, scrape.Value("quadspin_rooms_rejoins_total", ("node", NODE)));
        Assert.Equal(1, scrape.Value("quadspin_rooms_handshake_failures_total", ("node", NODE), ("reason", "garbage")));
    }

    /// <summary>A WebSocket to the hub that sends bytes no handshake could be, and waits to be closed.</summary>
    private static async Task SayGarbageAsync(string address)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new UriBuilder(RoomHubNames.HubUri(address, "quadspin", "1")) { Scheme = "ws" }.Uri, CancellationToken.None);
        await socket.SendAsync("\u0001\u0002not a handshake\u001e"u8.ToArray(), WebSocketMessageType.Binary, endOfMessage: true,
            CancellationToken.None);
        using var deadline = new CancellationTokenSource(Pump.Deadline);
        try
        {
            while ((await socket.ReceiveAsync(new byte[256], deadline.Token)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (WebSocketException)
        {
            // Closed without a goodbye: closed all the same.
        }
    }

    /// <summary>Off unless a setting names the metrics address; on, only that port answers, and it answers nothing else.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task OnlyTheMetricsPortNamedInTheSettingsServesMetrics(bool named)
    {
        string[] args = named ? ["--Rooms:MetricsAddress=http://127.0.0.1:0"] : [];
        await using RunningRoomServer server = await TestServers.StartAsync(o => o.Args = args);
        using var http = new HttpClient();

        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(new Uri(server.Address), "/metrics"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(new Uri(server.Address), "/health"))).StatusCode);
        if (!named)
        {
            Assert.Null(server.MetricsAddress);
            return;
        }
        var metrics = new Uri(server.MetricsAddress!);
        Assert.Equal("127.0.0.1", metrics.Host);
        Assert.NotEqual(new Uri(server.Address).Port, metrics.Port);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(metrics, "/health"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(metrics, RoomHubNames.HUB_PATH))).StatusCode);
        HttpResponseMessage scrape = await http.GetAsync(new Uri(metrics, "/metrics"));
        Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
        Assert.Contains("quadspin_rooms_connections", await scrape.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
