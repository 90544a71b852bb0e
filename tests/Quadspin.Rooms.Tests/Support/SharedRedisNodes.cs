using Quadspin.TestSupport;
using StackExchange.Redis;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>A Redis of the test's own and room nodes in this process that share their rooms through it.</summary>
internal sealed class SharedRedisNodes : IAsyncDisposable
{
    private readonly List<RunningRoomServer> nodes = [];
    private ConnectionMultiplexer? watcher;

    private SharedRedisNodes(RedisServer redis)
    {
        Redis = redis;
    }

    public RedisServer Redis { get; }

    public const string PREFIX = "quadspin-test";

    public IReadOnlyList<RunningRoomServer> Nodes => nodes;

    public static async Task<SharedRedisNodes> StartAsync(int nodeCount, Action<RoomServerOptions>? configure = null)
    {
        var shared = new SharedRedisNodes(await RedisServer.StartAsync());
        for (int i = 0; i < nodeCount; i++)
        {
            await shared.StartNodeAsync(configure);
        }
        return shared;
    }

    /// <summary>The settings a node of this service is given, for one started as a process of its own.</summary>
    public Dictionary<string, string> NodeSettings => new() { ["Redis"] = Redis.ConnectionString, ["RedisPrefix"] = PREFIX };

    public async Task<RunningRoomServer> StartNodeAsync(Action<RoomServerOptions>? configure = null)
    {
        RunningRoomServer node = await TestServers.StartAsync(options =>
        {
            options.Redis = Redis.ConnectionString;
            options.RedisPrefix = PREFIX;
            configure?.Invoke(options);
        });
        nodes.Add(node);
        return node;
    }

    /// <summary>Every key in Redis that matches, e.g. the keys of the rooms of one lobby.</summary>
    public async Task<List<string>> KeysAsync(string pattern = "*")
    {
        watcher ??= await ConnectionMultiplexer.ConnectAsync(Redis.ConnectionString);
        return [.. watcher.GetServers()[0].Keys(pattern: pattern).Select(key => (string)key!)];
    }

    /// <summary>Every key in Redis with every field and value of the hashes and strings among them, as one text.</summary>
    public async Task<string> EverythingAsync()
    {
        watcher ??= await ConnectionMultiplexer.ConnectAsync(Redis.ConnectionString);
        IDatabase database = watcher.GetDatabase();
        var text = new System.Text.StringBuilder();
        foreach (string key in await KeysAsync())
        {
            text.AppendLine(key);
            RedisType type = await database.KeyTypeAsync(key);
            if (type == RedisType.Hash)
            {
                foreach (HashEntry entry in await database.HashGetAllAsync(key))
                {
                    text.Append(entry.Name).Append('=').AppendLine(entry.Value);
                }
            }
            else if (type == RedisType.String)
            {
                text.AppendLine(await database.StringGetAsync(key));
            }
        }
        return text.ToString();
    }

    /// <summary>The members of a set in Redis, e.g. the nodes that have announced themselves.</summary>
    public async Task<List<string>> SetAsync(string key)
    {
        watcher ??= await ConnectionMultiplexer.ConnectAsync(Redis.ConnectionString);
        return [.. (await watcher.GetDatabase().SetMembersAsync(key)).Select(member => (string)member!)];
    }

    /// <summary>The keys of one lobby: every room, seat, hold and queue of this application identity and version.</summary>
    public Task<List<string>> LobbyKeysAsync(string appId, string appVersion = "1") =>
        KeysAsync($"{PREFIX}:{{{appId.Length}:{appId}/{appVersion.Length}:{appVersion}}}*");

    public async ValueTask DisposeAsync()
    {
        foreach (RunningRoomServer node in nodes)
        {
            await node.DisposeAsync();
        }
        if (watcher is not null)
        {
            await watcher.DisposeAsync();
        }
        await Redis.DisposeAsync();
    }
}
