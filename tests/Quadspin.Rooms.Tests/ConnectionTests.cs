using Quadspin.Rooms.Tests.Support;

namespace Quadspin.Rooms.Tests;

public sealed class ConnectionTests
{
    [Fact]
    public async Task AnEmbeddedServerOnPortZeroReportsItsAddressAndHealth()
    {
        await using RunningRoomServer server = await TestServers.StartAsync();
        using var http = new HttpClient();

        HttpResponseMessage health = await http.GetAsync(new Uri(new Uri(server.Address), "/health"));

        Assert.StartsWith("http://127.0.0.1:", server.Address, StringComparison.Ordinal);
        Assert.DoesNotContain(":0", server.Address, StringComparison.Ordinal);
        Assert.True(health.IsSuccessStatusCode);
    }

    [Fact]
    public async Task PastTheConnectionLimitANewcomerIsTurnedAwayWithAReason()
    {
        await using RunningRoomServer server = await TestServers.StartAsync(options => options.MaxConnections = 2);
        using var first = Player.Connect(server.Address);
        using var second = Player.Connect(server.Address);
        using var third = new Player(TestServers.SettingsFor(server.Address));

        third.Client.ConnectUsingSettings();
        Pump.Until(() => third.DisconnectReason is not null, "third turned away", third.Client);

        Assert.Contains("full", third.DisconnectReason, StringComparison.OrdinalIgnoreCase);
        Assert.False(third.Client.IsConnected);
        first.FindMatch();
        second.FindMatch();
        Assert.Equal(first.Client.CurrentRoom!.Name, second.Client.CurrentRoom!.Name);
    }

    [Theory]
    [InlineData("", "1")]
    [InlineData("quadspin", "")]
    public async Task AConnectionWithoutIdentityOrVersionIsTurnedAway(string appId, string appVersion)
    {
        await using RunningRoomServer server = await TestServers.StartAsync();
        using var nameless = new Player(TestServers.SettingsFor(server.Address, appId, appVersion));

        nameless.Client.ConnectUsingSettings();
        Pump.Until(() => nameless.DisconnectReason is not null, "turned away", nameless.Client);

        Assert.Contains("identity", nameless.DisconnectReason, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, server.ConnectionCount);
    }
}
