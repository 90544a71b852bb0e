using System.Net;
using Microsoft.Extensions.Time.Testing;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests.ScaleOut;

/// <summary>A node told to stop drains first: it says so to the balancer, turns newcomers away and sends its players on.</summary>
// Nodes as processes, killed and restarted, with timings that want the machine to themselves.
[Collection(MachineAloneCollection.NAME)]
public sealed class DrainTests
{
    [Fact]
    public async Task ADrainingNodeOnRedisSendsBothPlayersOfAGameToAnotherNodeWithTheirSeats()
    {
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2, options => options.DrainNotice = TimeSpan.FromMilliseconds(500));
        RunningRoomServer stopping = service.Nodes[0];
        // The relay stands for the balancer: both players of the game are on the node that stops.
        using var balancer = new TcpRelay(stopping.Address);
        using Player black = Player.Connect(balancer.Address, "drain").MatchAtOnce();
        using Player white = Player.Connect(balancer.Address, "drain").MatchAtOnce();
        Pump.Until(() => black.Client.CurrentRoom!.PlayerCount == 2, "both seated", black.Client, white.Client);

        Task drained = stopping.DrainAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        using (HttpResponseMessage health = await http.GetAsync($"{stopping.Address}/health"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.StartsWith("draining", await health.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        using (var newcomer = new Player(TestServers.SettingsFor(stopping.Address, "drain")))
        {
            Assert.True(newcomer.Client.ConnectUsingSettings());
            Pump.Until(() => newcomer.DisconnectReason is not null, "the newcomer turned away", newcomer.Client);
            Assert.Contains("stopping", newcomer.DisconnectReason, StringComparison.Ordinal);
        }
        // Still served while the balancer takes the node out.
        Assert.True(black.Client.RaiseEvent(1, ["before"]));
        Pump.Until(() => white.Events.Count == 1, "a move while draining", black.Client, white.Client);
        balancer.RedirectTo(service.Nodes[1].Address);

        Pump.Until(() => drained.IsCompleted && black.Heard.Contains("rejoined") && white.Heard.Contains("rejoined"),
            "both back through the other node", black.Client, white.Client);
        Assert.True(black.Client.RaiseEvent(1, ["after"]));
        Assert.True(white.Client.RaiseEvent(2, ["reply"]));
        Pump.Until(() => white.Events.Count == 2 && black.Events.Count == 1, "the game goes on", black.Client, white.Client);
        Assert.Equal(["after"], white.Events[1].Payload);
        Assert.All((Player[])[black, white], player =>
        {
            Assert.DoesNotContain("player left", player.Heard);
            Assert.DoesNotContain("disconnected", player.Heard);
        });
        Assert.Equal(0, stopping.ConnectionCount);
    }

    /// <summary>
    /// A player sent off by a stopping node who does not come back: the node that takes over the stopped
    /// node's seats times the hold for what is left of it, without telling the room again, then gives it up.
    /// </summary>
    [Fact]
    public async Task AHoldOfAStoppedNodeIsTimedByTheNodeThatTakesItOver()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using SharedRedisNodes service = await SharedRedisNodes.StartAsync(2, options =>
        {
            options.DrainNotice = TimeSpan.Zero;
            options.NodeHeartbeatInterval = TimeSpan.FromMilliseconds(200);
            options.Clock = clock;
        });
        RunningRoomServer stopping = service.Nodes[0];
        using var line = new TcpRelay(stopping.Address);
        using Player gone = Player.Connect(line.Address, "handover").MatchAtOnce();
        using Player stays = Player.Connect(service.Nodes[1].Address, "handover").MatchAtOnce();
        Pump.Until(() => gone.Heard.Contains("player entered"), "paired across nodes", gone.Client, stays.Client);

        // Its way back is cut: it never returns.
        line.Drop();
        await stopping.DrainAsync();
        Pump.Until(() => stays.Heard.Contains("player away"), "the seat held by the stopping node", stays.Client);
        await stopping.StopAsync();
        List<string> alive = await service.KeysAsync($"{SharedRedisNodes.PREFIX}:alive:*");
        Assert.Single(alive);
        string left = (await service.KeysAsync($"{SharedRedisNodes.PREFIX}:nodes")).Single();
        await EventuallyAsync(async () => (await service.SetAsync(left)).Count == 1, "the stopped node's seats taken over");

        Assert.DoesNotContain("player left", stays.Heard);
        Pump.Until(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            return stays.Heard.Contains("player left");
        }, "the seat given up", stays.Client);
        Assert.Single(stays.Heard, said => said == "player away");
        Assert.True(stays.Client.InRoom);
    }

    [Fact]
    public async Task ADrainingNodeAloneInMemoryAsksItsGamesBackAndTellsTheOneWaitingItIsGoing()
    {
        await using RunningRoomServer server = await TestServers.StartAsync(options => options.DrainNotice = TimeSpan.FromMilliseconds(200));
        using Player black = Player.Connect(server.Address).MatchAtOnce();
        using Player white = Player.Connect(server.Address).MatchAtOnce();
        Pump.Until(() => black.Client.CurrentRoom!.PlayerCount == 2, "both seated", black.Client, white.Client);
        using Player waiting = Player.Connect(server.Address, "another-lobby").MatchAtOnce();
        Pump.Until(() => waiting.Client.CurrentRoom is not null, "one waiting", waiting.Client);

        await server.DrainAsync();

        // The game's players come back for the node that starts in its place; nobody waits for the one alone.
        Pump.Until(() => black.Heard.Contains("interrupted") && white.Heard.Contains("interrupted") && waiting.DisconnectReason is not null,
            "all told", black.Client, white.Client, waiting.Client);
        Assert.Equal(DisconnectCause.ConnectionLost, waiting.DisconnectCause);
        Assert.Equal("The server closed the connection.", waiting.DisconnectReason);
        Assert.DoesNotContain("interrupted", waiting.Heard);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync($"{server.Address}/health")).StatusCode);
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
