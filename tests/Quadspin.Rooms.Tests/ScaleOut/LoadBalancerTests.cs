using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Quadspin.Rooms.Client;
using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests.ScaleOut;

/// <summary>HAProxy in front of servers, and room nodes run as processes of their own.</summary>
// Nodes as processes, killed and restarted, with timings that want the machine to themselves.
[Collection(MachineAloneCollection.NAME)]
public sealed class LoadBalancerTests
{
    [Fact]
    public async Task RequestsToTheBalancersOneAddressReachEveryServerBehindIt()
    {
        await using PlainServer east = await StartNamedServerAsync("east");
        await using PlainServer west = await StartNamedServerAsync("west");
        using LoadBalancer balancer = await LoadBalancer.StartAsync(east.Address, west.Address);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };

        var answered = new List<string>();
        for (int request = 0; request < 4; request++)
        {
            using var ask = new HttpRequestMessage(HttpMethod.Get, $"{balancer.Address}/who");
            ask.Headers.ConnectionClose = true;
            using HttpResponseMessage answer = await http.SendAsync(ask);
            answer.EnsureSuccessStatusCode();
            answered.Add(await answer.Content.ReadAsStringAsync());
        }

        Assert.Equal(["east", "west"], answered.Distinct().Order());
    }

    [Fact]
    public async Task TwoPlayersThroughTheBalancerMeetAndAKilledNodeDropsThemBoth()
    {
        using ChildRoomNode node = await ChildRoomNode.StartAsync();
        using LoadBalancer balancer = await LoadBalancer.StartAsync(node.Address);
        // With its one node dead there is nothing to come back to: give up reconnecting soon.
        var shortReconnect = new RoomClientOptions
        {
            KeepAliveInterval = TestServers.ClientTimings.KeepAliveInterval,
            ServerTimeout = TestServers.ClientTimings.ServerTimeout,
            ReconnectWindow = TimeSpan.FromSeconds(2),
        };
        using Player first = Player.Connect(balancer.Address, options: shortReconnect).FindMatch();
        using Player second = Player.Connect(balancer.Address, options: shortReconnect).FindMatch();
        Assert.Equal(first.Client.CurrentRoom!.Name, second.Client.CurrentRoom!.Name);

        Assert.True(first.Client.RaiseEvent(7, ["through the balancer"]));
        Pump.Until(() => second.Events.Count == 1, "event relayed", first.Client, second.Client);
        Assert.Equal(7, second.Events[0].Code);
        Assert.Equal(["through the balancer"], second.Events[0].Payload);

        node.Kill();
        // Players in a game first try to come back (their seats may be held elsewhere); either way the line is gone.
        Pump.Until(() => Dropped(first) && Dropped(second), "both dropped", first.Client, second.Client);
        Assert.False(node.IsRunning);
    }

    [Theory]
    [InlineData("command line")]
    [InlineData("environment")]
    public async Task ANodeRunsWithTheSettingsItIsGiven(string givenBy)
    {
        using ChildRoomNode node = givenBy == "environment"
            ? await ChildRoomNode.StartAsync(environment: new Dictionary<string, string> { ["Rooms__MaxConnections"] = "1" })
            : await ChildRoomNode.StartAsync(settings: new Dictionary<string, string> { ["MaxConnections"] = "1" });
        using var first = Player.Connect(node.Address);
        using var second = new Player(TestServers.SettingsFor(node.Address));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        // The client is connected once the handshake is done; the node counts it a moment later.
        await EventuallyAsync(async () => (await http.GetStringAsync($"{node.Address}/health")).Contains("connections=1"),
            "first player counted");

        second.Client.ConnectUsingSettings();
        Pump.Until(() => second.DisconnectReason is not null, "second turned away", first.Client, second.Client);

        Assert.Contains("full", second.DisconnectReason, StringComparison.OrdinalIgnoreCase);
        Assert.True(first.Client.IsConnected);
    }

    private static bool Dropped(Player player) => player.DisconnectReason is not null || player.Heard.Contains("interrupted");

    private static async Task EventuallyAsync(Func<Task<bool>> condition, string what)
    {
        DateTime giveUp = DateTime.UtcNow + Pump.Deadline;
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < giveUp, $"Timed out waiting for: {what}");
            await Task.Delay(20);
        }
    }

    private static Task<PlainServer> StartNamedServerAsync(string name) => PlainServer.StartAsync(
        _ => { },
        app =>
        {
            app.MapGet("/who", () => Results.Text(name));
            app.MapGet("/health", () => Results.Text("ok"));
        });
}
