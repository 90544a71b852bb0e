using Quadspin.Rooms.Client;
using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests;

public abstract class DisconnectTests(DirectoryUnderTest directory)
{
    [Fact]
    public async Task DisconnectOverAFrozenLineReturnsAtOnceAndItsResultArrivesThroughService()
    {
        await using RunningRoomServer server = await directory.StartAsync();
        using var relay = new TcpRelay(server.Address);
        using Player player = Player.Connect(relay.Address).MatchAtOnce();
        relay.Freeze();

        player.Client.Disconnect();

        // The close is still under way (the line is silent), yet the call has returned and says so.
        Assert.False(player.Client.IsConnected);
        Assert.Null(player.Client.CurrentRoom);
        Assert.DoesNotContain("disconnected", player.Heard);
        Pump.Until(() => player.Heard.Contains("disconnected"), "the close reported", player.Client);
        Assert.Equal(DisconnectCause.ClosedByClient, player.DisconnectCause);
        Assert.Single(player.Heard, h => h == "disconnected");
    }
}

public sealed class DisconnectInMemoryTests() : DisconnectTests(new InMemoryDirectory());

public sealed class DisconnectInRedisTests(RedisDirectory redis) : DisconnectTests(redis), IClassFixture<RedisDirectory>;
