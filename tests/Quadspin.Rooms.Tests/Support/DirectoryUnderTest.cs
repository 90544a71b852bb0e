using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>Where a test's room servers keep their rooms, so one set of directory tests runs against each kind.</summary>
public abstract class DirectoryUnderTest
{
    public abstract Task<RunningRoomServer> StartAsync(Action<RoomServerOptions>? configure = null);
}

/// <summary>The single node's own memory, the default.</summary>
public sealed class InMemoryDirectory : DirectoryUnderTest
{
    public override Task<RunningRoomServer> StartAsync(Action<RoomServerOptions>? configure = null) =>
        TestServers.StartAsync(configure);
}

/// <summary>
/// A Redis of the test class's own; every server started gets a key prefix of its own, so the tests of
/// a class never see each other's rooms.
/// </summary>
public sealed class RedisDirectory : DirectoryUnderTest, IAsyncLifetime
{
    private RedisServer? redis;
    private int servers;

    public string ConnectionString => redis!.ConnectionString;

    public Task InitializeAsync() => StartRedisAsync();

    public override Task<RunningRoomServer> StartAsync(Action<RoomServerOptions>? configure = null)
    {
        string prefix = $"test{Interlocked.Increment(ref servers)}";
        return TestServers.StartAsync(options =>
        {
            options.Redis = ConnectionString;
            options.RedisPrefix = prefix;
            configure?.Invoke(options);
        });
    }

    public async Task DisposeAsync()
    {
        if (redis is not null)
        {
            await redis.DisposeAsync();
        }
    }

    private async Task StartRedisAsync() => redis = await RedisServer.StartAsync();
}
