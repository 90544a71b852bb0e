using System.Diagnostics;
using Quadspin.TestSupport;

namespace Quadspin.RoomLoad;

/// <summary>
/// The relay comparison: the room service and the bare WebSocket relay, each with the
/// same rooms, the same exchange and the same pacing, first at game pace, then flat out.
/// The players run in a child process unless --clients here puts them beside the server.
/// --rooms takes a list (100,1000 unless told), each size compared in turn within the run.
/// </summary>
internal static class RelayRun
{
    /// <summary>
    /// Bounds the exchange of each run. The worker receives it as whole seconds, and the parent
    /// waits twice as long for the worker's result, here four minutes.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int[] roomCounts = arguments.Ints("rooms", [100, 1000]);
        int events = arguments.Int("events", 200);
        // Flat out a room's events go by in a few seconds; more of them keep one stall from being the run.
        int flatEvents = arguments.Int("flat-events", events * 5);
        int thinkMs = arguments.Int("think-ms", 100);
        // Only the exact value "here" keeps the players in this process; leaving the option out
        // gives the child process.
        bool inChild = arguments.Text("clients") != "here";
        // A pace is the think time in milliseconds, and 0 means flat out. Any value other than
        // "game" or "flat", or none, runs both, game pace first.
        int[] paces = arguments.Text("pace") switch
        {
            "game" => new[] { thinkMs },
            "flat" => new[] { 0 },
            _ => new[] { thinkMs, 0 },
        };
        int nodes = arguments.Int("nodes", 1);
        bool sampleTypes = arguments.Has("alloc-types");
        // Declared outside the try block, so Redis is disposed after the worker has been stopped.
        // Without --redis it stays null and no Redis layouts are added.
        await using RedisServer? redis = arguments.Has("redis") ? await RedisServer.StartAsync() : null;
        // The order matters: CompareAsync takes the first Redis layout as the single node and the
        // last as the one across nodes.
        List<ServiceSetup> setups = [ServiceSetup.InMemory];
        if (arguments.Has("wire"))
        {
            setups.Add(ServiceSetup.InMemoryWire);
        }
        if (redis is not null)
        {
            setups.Add(ServiceSetup.RedisOneNode(redis.ConnectionString));
            // With one node the second Redis layout would repeat the first, so it needs --nodes of
            // at least 2.
            if (nodes > 1)
            {
                setups.Add(ServiceSetup.RedisNodes(redis.ConnectionString, nodes));
            }
        }
        MachineReport.Print();
        Console.WriteLine($"{string.Join(" and ", roomCounts)} rooms of 2, {events} events per room at game pace and {flatEvents} flat out, one event in flight per room, players {(inChild ? "in a child process" : "in the server's process")}");

        Process? worker = inChild ? RelayWorker.Start() : null;
        try
        {
            // Collected across all comparisons so the summary stands in one block after the
            // detailed output.
            var verdicts = new List<string>();
            foreach (int pace in paces)
            {
                foreach (int rooms in roomCounts)
                {
                    // The pace also picks the event budget: with the defaults a room relays 200
                    // events at 100 ms, or 1000 at pace 0.
                    verdicts.AddRange(await CompareAsync(rooms, pace > 0 ? events : flatEvents, pace, worker, setups, sampleTypes));
                }
            }
            Console.WriteLine();
            Console.WriteLine("== summary (room service / plain WebSocket)");
            verdicts.ForEach(Console.WriteLine);
        }
        finally
        {
            if (worker is not null)
            {
                WorkerProcess.Stop(worker);
            }
        }
        return 0;
    }

    /// <summary>
    /// Measures one room count at one pace and returns one summary line per layout. The runs go one
    /// after another, so the sides do not compete for the machine.
    /// </summary>
    private static async Task<List<string>> CompareAsync(int rooms, int events, int pace, Process? worker, List<ServiceSetup> setups, bool sampleTypes)
    {
        string title = pace > 0 ? $"game pace ({pace} ms between a move and its answer)" : "flat out (no pause between moves)";
        Console.WriteLine();
        Console.WriteLine($"== {rooms} rooms, {title}; {MachineReport.LoadAverage()}");
        // A short warm-up of each so the first figures do not include the JIT.
        var warmUp = new RelayShape(Math.Min(rooms, 50), 50, 0, Limit);
        // The warm-up results are dropped. With 100 rooms it plays 50 rooms of 50 events without
        // pauses, 2500 events for each side.
        await BaselineLoad.RunAsync(warmUp, worker);
        foreach (ServiceSetup setup in setups)
        {
            await RoomServiceLoad.RunAsync(warmUp, worker, setup);
        }

        var shape = new RelayShape(rooms, events, pace, Limit);
        // Measured once and used as the divisor for every layout below, so all ratios of this
        // comparison share the same base.
        RelayResult baseline = await BaselineLoad.RunAsync(shape, worker);
        var services = new List<(ServiceSetup Setup, RelayResult Result)>();
        foreach (ServiceSetup setup in setups)
        {
            // Results are kept until all runs are over, so the reports print side by side. Only
            // these runs sample allocations, not the warm-up.
            services.Add((setup, await RoomServiceLoad.RunAsync(shape, worker, setup, sampleTypes)));
        }
        foreach ((ServiceSetup setup, RelayResult service) in services)
        {
            Report(setup.Name, service, rooms);
        }
        Report("plain WebSocket              ", baseline, rooms);
        var verdicts = new List<string>();
        foreach ((ServiceSetup setup, RelayResult service) in services)
        {
            // Service divided by plain: a latency ratio above 1 means the service is slower, while
            // a throughput ratio above 1 means it relays more. A p50 of 300 us against 200 us
            // prints as 1.50x.
            string ratios = $"p50 {service.Clients.Latency.P50Micros / baseline.Clients.Latency.P50Micros:F2}x, p99 {service.Clients.Latency.P99Micros / baseline.Clients.Latency.P99Micros:F2}x, throughput {service.Clients.EventsPerSecond / baseline.Clients.EventsPerSecond:F2}x";
            Console.WriteLine($"ratio ({setup.Name.Trim()} / plain): {ratios}");
            string bytes = ServerBytes(service, baseline);
            if (bytes.Length > 0)
            {
                Console.WriteLine($"  {bytes}");
            }
            verdicts.Add($"{rooms,5} rooms, {(pace > 0 ? "game pace" : "flat out ")}, {setup.Name.Trim()}: {ratios}{(bytes.Length > 0 ? "; " + bytes : "")}");
        }
        var redisRuns = services.Where(run => run.Setup.Redis is not null).ToList();
        // Two Redis layouts exist only when several nodes were asked for; this ratio then isolates
        // the cost of crossing nodes, since both sides use the same directory.
        if (redisRuns.Count > 1)
        {
            RelayResult one = redisRuns[0].Result;
            RelayResult across = redisRuns[^1].Result;
            Console.WriteLine($"ratio (across nodes / both on one Redis node): p50 {across.Clients.Latency.P50Micros / one.Clients.Latency.P50Micros:F2}x, p99 {across.Clients.Latency.P99Micros / one.Clients.Latency.P99Micros:F2}x");
        }
        return verdicts;
    }

    /// <summary>The server's allocation and pool work per relayed event beside the plain relay's; empty when the players shared the server's process.</summary>
    private static string ServerBytes(RelayResult service, RelayResult baseline)
    {
        // Both reports are needed for a ratio; if either is missing, the empty string tells the
        // caller to leave the line out.
        if (service.ServerRuntime is not { } mine || baseline.ServerRuntime is not { } plain)
        {
            return "";
        }
        return $"server bytes/event {mine.BytesPerEvent:F0} B against {plain.BytesPerEvent:F0} B ({mine.BytesPerEvent / plain.BytesPerEvent:F1}x), "
            + $"pool work items/event {mine.PoolItemsPerEvent:F1} against {plain.PoolItemsPerEvent:F1}, "
            + $"CPU/event {mine.CpuMicrosPerEvent:F0} us against {plain.CpuMicrosPerEvent:F0} us";
    }

    private static void Report(string name, RelayResult result, int rooms)
    {
        ClientResult clients = result.Clients;
        // A zero time marks a run without matchmaking, which also keeps the division from meeting
        // zero. 100 rooms matched in 50 ms are 200 players, or 4,000 seated per second.
        string matchmaking = clients.Matchmaking > TimeSpan.Zero
            ? $"; matchmaking {clients.Matchmaking.TotalMilliseconds:F0} ms ({rooms * 2 / clients.Matchmaking.TotalSeconds:N0} players seated/s)"
            : "";
        Console.WriteLine($"{name}: {clients.Latency}; {clients.EventsPerSecond:N0} events/s{matchmaking}");
        if (result.ServerRuntime is not null)
        {
            Console.WriteLine($"  server : {result.ServerRuntime}");
        }
        // Without a separate server report the players' counters cover the whole shared process,
        // so the label changes.
        Console.WriteLine($"  {(result.ServerRuntime is null ? "process" : "players")}: {clients.Runtime}");
    }
}
