using System.Diagnostics;
using Quadspin.TestSupport;
using StackExchange.Redis;

namespace Quadspin.RoomLoad;

/// <summary>
/// The cluster run's servers, each a process of its own on loopback: Redis (unless the nodes keep
/// their rooms in memory), the room nodes as an operator starts them, and HAProxy processes in
/// front of every node. Reads each part's CPU and memory, and what Redis was asked.
/// </summary>
internal sealed class ClusterRig : IAsyncDisposable
{
    private readonly RedisServer? redis;
    private readonly ConnectionMultiplexer? watcher;
    private readonly List<ServerProcess> nodes;
    private readonly List<LoadBalancer> balancers;

    private ClusterRig(RedisServer? redis, ConnectionMultiplexer? watcher, List<ServerProcess> nodes, List<LoadBalancer> balancers)
    {
        this.redis = redis;
        this.watcher = watcher;
        this.nodes = nodes;
        this.balancers = balancers;
    }

    public IReadOnlyList<ServerProcess> Nodes => nodes;

    public bool OnRedis => redis is not null;

    /// <summary>The balancers' addresses, comma-separated, for the players to take in turn.</summary>
    public string Addresses => string.Join(",", balancers.Select(balancer => balancer.Address));

    /// <param name="perBalancer">The most connections one balancer process carries (two descriptors each).</param>
    /// <param name="nodeSettings">Room settings given every node after the run's own, as NAME=VALUE (--Rooms:NAME=VALUE).</param>
    /// <param name="build">The folder of the room service the nodes run; the tool's own copy unless given.</param>
    public static async Task<ClusterRig> StartAsync(bool onRedis, int nodeCount, int balancerCount, int perBalancer, int balancerThreads,
        IReadOnlyList<string>? nodeSettings = null, string? build = null)
    {
        RedisServer? redis = onRedis ? await RedisServer.StartAsync() : null;
        ConnectionMultiplexer? watcher = redis is null ? null
            : await ConnectionMultiplexer.ConnectAsync($"{redis.ConnectionString},allowAdmin=true");
        var nodes = new List<ServerProcess>();
        var balancers = new List<LoadBalancer>();
        var rig = new ClusterRig(redis, watcher, nodes, balancers);
        try
        {
            for (int i = 1; i <= nodeCount; i++)
            {
                var environment = new Dictionary<string, string>();
                if (redis is not null)
                {
                    // Through the environment, as the scale-out notes advise for the password.
                    environment["Rooms__Redis"] = redis.ConnectionString;
                }
                nodes.Add(await ServerProcess.StartAsync(ExternalProgram.Find("dotnet"), [
                    Path.Combine(build ?? AppContext.BaseDirectory, "Quadspin.Rooms.dll"), "--urls", "http://127.0.0.1:{port}",
                    // Lifted as for the other load runs: the run sends past what one game would.
                    "--Rooms:RequestsPerSecond=10000000", "--Rooms:RequestBurst=10000000",
                    "--Rooms:MessagesPerSecond=10000000", "--Rooms:MessageBurst=10000000",
                    // Behind the balancers every player comes from their address (docs/scale-out.md).
                    "--Rooms:MaxConnectionsPerAddress=2147483647", "--Rooms:FloodPenaltyFirst=0",
                    "--Rooms:RedisPrefix=cluster", $"--Rooms:NodeName=node{i}", "--Rooms:MinimumLogLevel=Warning",
                    .. (nodeSettings ?? []).Select(setting => $"--Rooms:{setting}")], environment));
            }
            await Task.WhenAll(nodes.Select(node => WaitHealthyAsync(node.Address)));
            int[] ports = [.. nodes.Select(node => new Uri(node.Address).Port)];
            for (int i = 0; i < balancerCount; i++)
            {
                balancers.Add(await ClusterBalancer.StartAsync(ports, perBalancer, balancerThreads));
            }
            // The balancers' first health checks take each node in.
            await Task.Delay(TimeSpan.FromSeconds(1));
            return rig;
        }
        catch
        {
            await rig.DisposeAsync();
            throw;
        }
    }

    /// <summary>CPU seconds so far of the nodes together, the balancers together, and Redis.</summary>
    public (double Nodes, double Balancers, double Redis) CpuSeconds()
    {
        double redisCpu = 0;
        if (watcher is not null)
        {
            IGrouping<string, KeyValuePair<string, string>>[] info = Server.Info("cpu");
            var fields = info.SelectMany(group => group).ToDictionary(pair => pair.Key, pair => pair.Value);
            redisCpu = double.Parse(fields["used_cpu_user"], System.Globalization.CultureInfo.InvariantCulture)
                + double.Parse(fields["used_cpu_sys"], System.Globalization.CultureInfo.InvariantCulture);
        }
        return (nodes.Sum(node => node.CpuSeconds()), balancers.Sum(balancer => ProcessUsage.CpuSeconds(balancer.ProcessId)), redisCpu);
    }

    /// <summary>Every node's resident memory now, in bytes.</summary>
    public long[] NodeResidentBytes() => [.. nodes.Select(node => node.ResidentBytes())];

    public long BalancerResidentBytes() => balancers.Sum(balancer => ProcessUsage.ResidentBytes(balancer.ProcessId));

    /// <summary>Commands Redis has run so far, by kind (scripts, publishes, subscriptions); empty in memory.</summary>
    public RedisCommands RedisCommands()
    {
        if (watcher is null)
        {
            return new RedisCommands([]);
        }
        // cmdstat_NAME: calls=N,usec=...; this run's own INFO calls are left out.
        return new RedisCommands(Server.Info("commandstats").SelectMany(group => group)
            .Where(pair => pair.Key.StartsWith("cmdstat_", StringComparison.Ordinal) && pair.Key != "cmdstat_info")
            .ToDictionary(pair => pair.Key["cmdstat_".Length..],
                pair => long.Parse(pair.Value.Split(',')[0]["calls=".Length..], System.Globalization.CultureInfo.InvariantCulture)));
    }

    public async ValueTask DisposeAsync()
    {
        balancers.ForEach(balancer => balancer.Dispose());
        foreach (ServerProcess node in nodes)
        {
            await node.DisposeAsync();
        }
        watcher?.Dispose();
        if (redis is not null)
        {
            await redis.DisposeAsync();
        }
    }

    private IServer Server => watcher!.GetServer(watcher.GetEndPoints()[0]);

    private static async Task WaitHealthyAsync(string address)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                if ((await http.GetAsync($"{address}/health")).IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (Exception notYet) when (notYet is HttpRequestException or TaskCanceledException)
            {
                // Still starting.
            }
            await Task.Delay(100);
        }
        throw new InvalidOperationException($"the node at {address} did not answer its health check");
    }
}

/// <summary>Redis's count of the commands it ran, by name.</summary>
internal sealed record RedisCommands(Dictionary<string, long> Calls)
{
    public long Total => Calls.Values.Sum();

    /// <summary>Each kind's calls since the earlier reading, divided by the given count: "evalsha 3.0, publish 2.0".</summary>
    public string PerEach(RedisCommands before, double count) => string.Join(", ", Calls
        .Select(pair => (pair.Key, Calls: pair.Value - before.Calls.GetValueOrDefault(pair.Key)))
        .Where(pair => pair.Calls > 0)
        .OrderByDescending(pair => pair.Calls)
        .Select(pair => $"{pair.Key} {pair.Calls / count:F2}"));
}
