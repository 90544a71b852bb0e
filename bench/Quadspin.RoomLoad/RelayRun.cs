using System.Diagnostics;
using Quadspin.Rooms.Tests.Support;

namespace Quadspin.RoomLoad;

/// <summary>
/// The relay comparison: the room service and the bare WebSocket relay, each with the
/// same rooms, the same exchange and the same pacing, first at game pace, then flat out.
/// The players run in a child process unless --clients here puts them beside the server.
/// </summary>
internal static class RelayRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int rooms = arguments.Int("rooms", 1000);
        int events = arguments.Int("events", 200);
        int thinkMs = arguments.Int("think-ms", 100);
        bool inChild = arguments.Text("clients") != "here";
        int[] paces = arguments.Text("pace") switch
        {
            "game" => new[] { thinkMs },
            "flat" => new[] { 0 },
            _ => new[] { thinkMs, 0 },
        };
        int nodes = arguments.Int("nodes", 1);
        await using RedisServer? redis = arguments.Has("redis") ? await RedisServer.StartAsync() : null;
        List<ServiceSetup> setups = [ServiceSetup.InMemory];
        if (redis is not null)
        {
            setups.Add(ServiceSetup.RedisOneNode(redis.ConnectionString));
            if (nodes > 1)
            {
                setups.Add(ServiceSetup.RedisNodes(redis.ConnectionString, nodes));
            }
        }
        MachineReport.Print();
        Console.WriteLine($"{rooms} rooms of 2, {events} events per room, one event in flight per room, players {(inChild ? "in a child process" : "in the server's process")}");

        Process? worker = inChild ? RelayWorker.Start() : null;
        try
        {
            foreach (int pace in paces)
            {
                await CompareAsync(rooms, events, pace, worker, setups);
            }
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

    private static async Task CompareAsync(int rooms, int events, int pace, Process? worker, List<ServiceSetup> setups)
    {
        string title = pace > 0 ? $"game pace ({pace} ms between a move and its answer)" : "flat out (no pause between moves)";
        Console.WriteLine();
        Console.WriteLine($"== {title}");
        // A short warm-up of each so the first figures do not include the JIT.
        var warmUp = new RelayShape(Math.Min(rooms, 50), 50, 0, Limit);
        await BaselineLoad.RunAsync(warmUp, worker);
        foreach (ServiceSetup setup in setups)
        {
            await RoomServiceLoad.RunAsync(warmUp, worker, setup);
        }

        var shape = new RelayShape(rooms, events, pace, Limit);
        RelayResult baseline = await BaselineLoad.RunAsync(shape, worker);
        var services = new List<(ServiceSetup Setup, RelayResult Result)>();
        foreach (ServiceSetup setup in setups)
        {
            services.Add((setup, await RoomServiceLoad.RunAsync(shape, worker, setup)));
        }
        foreach ((ServiceSetup setup, RelayResult service) in services)
        {
            Report(setup.Name, service, rooms);
        }
        Report("plain WebSocket              ", baseline, rooms);
        foreach ((ServiceSetup setup, RelayResult service) in services)
        {
            Console.WriteLine($"ratio ({setup.Name.Trim()} / plain): p50 {service.Clients.Latency.P50Micros / baseline.Clients.Latency.P50Micros:F2}x, p99 {service.Clients.Latency.P99Micros / baseline.Clients.Latency.P99Micros:F2}x, throughput {service.Clients.EventsPerSecond / baseline.Clients.EventsPerSecond:F2}x");
        }
        if (services.Count > 2)
        {
            RelayResult one = services[1].Result;
            RelayResult across = services[^1].Result;
            Console.WriteLine($"ratio (across nodes / both on one Redis node): p50 {across.Clients.Latency.P50Micros / one.Clients.Latency.P50Micros:F2}x, p99 {across.Clients.Latency.P99Micros / one.Clients.Latency.P99Micros:F2}x");
        }
    }

    private static void Report(string name, RelayResult result, int rooms)
    {
        ClientResult clients = result.Clients;
        string matchmaking = clients.Matchmaking > TimeSpan.Zero
            ? $"; matchmaking {clients.Matchmaking.TotalMilliseconds:F0} ms ({rooms * 2 / clients.Matchmaking.TotalSeconds:N0} players seated/s)"
            : "";
        Console.WriteLine($"{name}: {clients.Latency}; {clients.EventsPerSecond:N0} events/s{matchmaking}");
        if (result.ServerRuntime is not null)
        {
            Console.WriteLine($"  server : {result.ServerRuntime}");
        }
        Console.WriteLine($"  {(result.ServerRuntime is null ? "process" : "players")}: {clients.Runtime}");
    }
}
