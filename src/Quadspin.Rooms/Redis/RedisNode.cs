using System.Security.Cryptography;
using StackExchange.Redis;

namespace Quadspin.Rooms.Redis;

/// <summary>This node's connection to the shared Redis and the name it goes by there.</summary>
internal sealed class RedisNode : IDisposable
{
    public RedisNode(RoomServerOptions options)
    {
        Keys = new LobbyKeys(options.RedisPrefix);
        Connection = ConnectionMultiplexer.Connect(Configure(options.Redis!));
        Database = Connection.GetDatabase();
    }

    /// <summary>Random, so a node that restarts is a new node and the old one's seats are released.</summary>
    public string Id { get; } = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    public LobbyKeys Keys { get; }

    public ConnectionMultiplexer Connection { get; }

    public IDatabase Database { get; }

    /// <summary>
    /// Starts even while Redis is down and reconnects on its own; a command while it is down fails at
    /// once instead of waiting in a queue, so no player hangs.
    /// </summary>
    public static ConfigurationOptions Configure(string connectionString)
    {
        var configuration = ConfigurationOptions.Parse(connectionString);
        configuration.AbortOnConnectFail = false;
        configuration.BacklogPolicy = BacklogPolicy.FailFast;
        configuration.ConnectTimeout = 2000;
        configuration.AsyncTimeout = 2000;
        configuration.SyncTimeout = 2000;
        configuration.ReconnectRetryPolicy = new LinearRetry(500);
        // Replies and the backplane's messages go on on the runtime's pool, not a pool of the client's
        // own: one thread fewer woken for each lone message (a relayed event at game pace cost the
        // nodes about a third less CPU).
        configuration.SocketManager = SocketManager.ThreadPool;
        return configuration;
    }

    public void Dispose() => Connection.Dispose();
}
