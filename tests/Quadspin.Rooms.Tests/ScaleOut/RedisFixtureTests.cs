using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Tests.Support;
using Quadspin.TestSupport;
using StackExchange.Redis;

namespace Quadspin.Rooms.Tests.ScaleOut;

/// <summary>The Redis server the tests start, and the pinned Redis client and SignalR backplane against it.</summary>
public sealed class RedisFixtureTests
{
    // Seats a player in the oldest room that waits for one, or opens a new one: a single script, so two
    // callers can never both take the last seat. Both keys share one hash tag, as a lobby's keys will.
    private const string CREATE_OR_JOIN = """
        local waiting = redis.call('LPOP', KEYS[1])
        if waiting then
            return {'joined', waiting}
        end
        local room = 'room-' .. redis.call('INCR', KEYS[2])
        redis.call('RPUSH', KEYS[1], room)
        return {'created', room}
        """;

    private static readonly RedisKey[] LobbyKeys = ["{quadspin/1}:waiting", "{quadspin/1}:next-room"];

    [Fact]
    public async Task AScriptSeatsPlayersInPairsAtomically()
    {
        await using RedisServer redis = await RedisServer.StartAsync();
        await using ConnectionMultiplexer connection = await ConnectionMultiplexer.ConnectAsync(redis.ConnectionString);
        IDatabase database = connection.GetDatabase();

        string[][] seats = new string[5][];
        for (int player = 0; player < seats.Length; player++)
        {
            RedisResult result = await database.ScriptEvaluateAsync(CREATE_OR_JOIN, LobbyKeys);
            seats[player] = (string[])result!;
        }

        Assert.Equal(["created", "room-1"], seats[0]);
        Assert.Equal(["joined", "room-1"], seats[1]);
        Assert.Equal(["created", "room-2"], seats[2]);
        Assert.Equal(["joined", "room-2"], seats[3]);
        Assert.Equal(["created", "room-3"], seats[4]);
        Assert.Equal(["room-3"], (await database.ListRangeAsync(LobbyKeys[0])).Select(room => (string)room!));
    }

    [Fact]
    public async Task AKilledRedisRefusesCommandsAndAfterARestartTheSameConnectionWorksAgain()
    {
        await using RedisServer redis = await RedisServer.StartAsync();
        var options = ConfigurationOptions.Parse(redis.ConnectionString);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 1000;
        options.SyncTimeout = 1000;
        options.AsyncTimeout = 1000;
        options.ReconnectRetryPolicy = new LinearRetry(200);
        await using ConnectionMultiplexer connection = await ConnectionMultiplexer.ConnectAsync(options);
        IDatabase database = connection.GetDatabase();
        await database.StringSetAsync("{quadspin/1}:probe", "before");

        redis.Kill();
        await Assert.ThrowsAnyAsync<RedisException>(() => database.StringGetAsync("{quadspin/1}:probe"));

        await redis.RestartAsync();
        RedisValue after = await EventuallyAsync(() => database.StringGetAsync("{quadspin/1}:probe"));
        Assert.True(after.IsNull, "a restarted test Redis keeps nothing from before");
        await database.StringSetAsync("{quadspin/1}:probe", "after");
        Assert.Equal("after", (string?)await database.StringGetAsync("{quadspin/1}:probe"));
    }

    [Fact]
    public async Task TheBackplaneCarriesAGroupMessageToAPlayerOnTheOtherServer()
    {
        await using RedisServer redis = await RedisServer.StartAsync();
        await using PlainServer first = await StartEchoServerAsync(redis.ConnectionString);
        await using PlainServer second = await StartEchoServerAsync(redis.ConnectionString);
        await using HubConnection listener = await ConnectAsync(first);
        await using HubConnection speaker = await ConnectAsync(second);
        var heard = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        listener.On<string>("heard", text => heard.TrySetResult(text));

        await listener.InvokeAsync("Join", "room-1");
        await speaker.InvokeAsync("Join", "room-1");
        await speaker.InvokeAsync("Say", "room-1", "hello from the other server");

        Assert.Equal("hello from the other server", await heard.Task.WaitAsync(TimeSpan.FromSeconds(15)));
    }

    private static Task<PlainServer> StartEchoServerAsync(string redis) => PlainServer.StartAsync(
        services => services.AddSignalR().AddStackExchangeRedis(redis, backplane =>
            backplane.Configuration.ChannelPrefix = RedisChannel.Literal("quadspin-test")),
        app => app.MapHub<EchoHub>("/echo"));

    private static async Task<HubConnection> ConnectAsync(PlainServer server)
    {
        HubConnection connection = new HubConnectionBuilder().WithUrl($"{server.Address}/echo").Build();
        await connection.StartAsync();
        return connection;
    }

    private static async Task<T> EventuallyAsync<T>(Func<Task<T>> attempt)
    {
        DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            try
            {
                return await attempt();
            }
            catch (RedisException) when (DateTime.UtcNow < giveUp)
            {
                await Task.Delay(100);
            }
        }
    }
}

/// <summary>A hub of two calls, enough to see a group send cross from one server to the other.</summary>
public sealed class EchoHub : Hub
{
    public Task Join(string group) => Groups.AddToGroupAsync(Context.ConnectionId, group);

    public Task Say(string group, string text) => Clients.OthersInGroup(group).SendAsync("heard", text);
}
