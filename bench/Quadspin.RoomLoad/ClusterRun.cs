using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>
/// The room service scaled out, side by side in one run: one node in memory, then one, two and four
/// nodes on Redis, each behind HAProxy with Redis, the nodes and the balancer as processes of their
/// own, driven by the same player processes from source addresses of their own. Per setup: seating
/// (2,000 players, 256 joins in flight), 1,000 rooms at game pace, then flat out. Prints one table
/// with the ratios the scale-out aims for. With --builds NAME=FOLDER,... every Redis setup runs once
/// for each build of the room service named, one after the other, so a change and the code before it
/// are measured side by side under the same load.
/// </summary>
internal static class ClusterRun
{
    private const int ROOMS = 1000;
    private const string ONE_REDIS_NODE = "Redis, 1 node";
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int thinkMs = arguments.Int("think-ms", 500);
        var gamePace = TimeSpan.FromSeconds(arguments.Int("seconds", 20));
        var flatOut = TimeSpan.FromSeconds(arguments.Int("flat-seconds", 10));
        int inFlight = arguments.Int("in-flight", 256);
        int threads = arguments.Int("balancer-threads", 4);
        int[] nodeCounts = arguments.Ints("nodes", [1, 2, 4]);
        MachineReport.Print();
        int workerCount = arguments.Int("workers", 8);
        Console.WriteLine($"{workerCount} player processes, each from a loopback address of its own; one HAProxy process ({threads} threads) "
            + $"in front of the nodes; game pace: a move answered after {thinkMs / 2}–{thinkMs * 3 / 2} ms, {gamePace.TotalSeconds:F0} s; "
            + $"flat out {flatOut.TotalSeconds:F0} s; seating {ROOMS * 2:N0} players, {inFlight} in flight, connection included");
        using var workers = new VersusWorkers(workerCount);
        var results = new List<(string Title, ClusterResult Result)>();
        (string Name, string? Folder)[] builds = Builds(arguments.Text("builds"));
        var setups = new List<(string Title, bool OnRedis, int Nodes, string? Build)> { ("in memory, 1 node", false, 1, null) };
        setups.AddRange(nodeCounts.SelectMany(nodes => builds.Select(build =>
            ((nodes == 1 ? ONE_REDIS_NODE : $"Redis, {nodes} nodes") + (build.Name.Length > 0 ? $", {build.Name}" : ""), true, nodes, build.Folder))));
        foreach ((string title, bool onRedis, int nodes, string? build) in setups)
        {
            await using ClusterRig rig = await ClusterRig.StartAsync(onRedis, nodes, 1, 9000, threads, build: build);
            Console.WriteLine();
            Console.WriteLine($"== {title}; {MachineReport.LoadAverage()}");
            results.Add((title, await MeasureAsync(rig, workers, thinkMs, gamePace, flatOut, inFlight)));
        }
        Console.WriteLine();
        PrintTable(results, builds.Length);
        return 0;
    }

    private static async Task<ClusterResult> MeasureAsync(ClusterRig rig, VersusWorkers workers, int thinkMs, TimeSpan gamePace, TimeSpan flatOut, int inFlight)
    {
        // The first moves of fresh nodes include their JIT and first allocations.
        await SeatAsync(rig, workers, 100, inFlight, "warm");
        await ClusterPhase.PlayAsync(rig, workers, 0, TimeSpan.FromSeconds(2));
        await LeaveAsync(workers);

        RedisCommands commands = rig.RedisCommands();
        (double nodesCpu, double balancersCpu, double redisCpu) = rig.CpuSeconds();
        TimeSpan seating = await SeatAsync(rig, workers, ROOMS, inFlight, "seat");
        (double nodesAfter, double balancersAfter, double redisAfter) = rig.CpuSeconds();
        RedisCommands seated = rig.RedisCommands();
        double commandsPerSeat = (seated.Total - commands.Total) / (double)(ROOMS * 2);
        double seatedPerSecond = ROOMS * 2 / seating.TotalSeconds;
        // The rate swings with the machine's other work; the CPU each seat took far less.
        double nodeCpuPerSeat = (nodesAfter - nodesCpu) * 1e6 / (ROOMS * 2);
        double redisCpuPerSeat = (redisAfter - redisCpu) * 1e6 / (ROOMS * 2);
        Console.WriteLine($"  seated {ROOMS * 2:N0} players in {seating.TotalMilliseconds:F0} ms: {seatedPerSecond:N0} a second; "
            + $"CPU per seat {nodeCpuPerSeat:F0} us in the nodes, {(balancersAfter - balancersCpu) * 1e6 / (ROOMS * 2):F0} us in the balancers, "
            + $"{redisCpuPerSeat:F0} us in Redis; Redis commands per seat {commandsPerSeat:F1} ({seated.PerEach(commands, ROOMS * 2)})");
        ClusterPhase game = await ClusterPhase.PlayAsync(rig, workers, thinkMs, gamePace);
        Console.WriteLine($"  {ROOMS} rooms at game pace: {game}");
        await Task.Delay(Settle);
        ClusterPhase flat = await ClusterPhase.PlayAsync(rig, workers, 0, flatOut);
        Console.WriteLine($"  {ROOMS} rooms flat out: {flat}");
        await LeaveAsync(workers);
        return new ClusterResult(seatedPerSecond, nodeCpuPerSeat, commandsPerSeat, game, flat);
    }

    /// <summary>"before=/tmp/a,after=/tmp/b" as names and folders; without the option the tool's own build, unnamed.</summary>
    private static (string Name, string? Folder)[] Builds(string? option) => option is null
        ? [("", null)]
        : [.. option.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(build => build.Split('=', 2)).Select(parts =>
            parts.Length == 2 && File.Exists(Path.Combine(parts[1], "Quadspin.Rooms.dll"))
                ? (parts[0], (string?)Path.GetFullPath(parts[1]))
                : throw new ArgumentException($"--builds takes NAME=FOLDER, each folder holding Quadspin.Rooms.dll: {string.Join('=', parts)}"))];

    /// <returns>How long it took from the first join to the last player seated.</returns>
    public static async Task<TimeSpan> SeatAsync(ClusterRig rig, VersusWorkers workers, int rooms, int inFlight, string keys)
    {
        int Rooms(int worker) => rooms / workers.Count + (worker < rooms % workers.Count ? 1 : 0);
        var seating = Stopwatch.StartNew();
        string[] failed = await workers.AskAsync(worker =>
            $"seat {VersusWorker.SERVICE} {rig.Addresses} {Rooms(worker) * 2} {Math.Max(1, inFlight / workers.Count)} {keys}{worker} {Source(worker)}", "SEATED");
        seating.Stop();
        if (failed.Sum(int.Parse) is > 0 and int notSeated)
        {
            Console.WriteLine($"  {notSeated} players could not be seated");
        }
        string[] unpaired = await workers.AskAsync("pair", "PAIRED");
        if (unpaired.Sum(int.Parse) is > 0 and int alone)
        {
            Console.WriteLine($"  {alone} seats never had a partner; their rooms do not play");
        }
        return seating.Elapsed;
    }

    /// <summary>Each player process connects from a loopback address of its own: 127.0.1.1, 127.0.1.2, ...</summary>
    public static string Source(int worker) => $"127.0.{1 + worker / 250}.{1 + worker % 250}";

    public static async Task LeaveAsync(VersusWorkers workers)
    {
        await workers.AskAsync("leave", "LEFT");
        await Task.Delay(Settle);
    }

    private static void PrintTable(List<(string Title, ClusterResult Result)> results, int builds)
    {
        ClusterResult memory = results[0].Result;
        Console.WriteLine("== the cluster side by side (the machine shared with other work)");
        Console.WriteLine($"| | {string.Join(" | ", results.Select(result => result.Title))} |");
        Console.WriteLine($"|---|{string.Concat(results.Select(_ => "---:|"))}");
        void Row(string name, Func<ClusterResult, string> cell) =>
            Console.WriteLine($"| {name} | {string.Join(" | ", results.Select(result => cell(result.Result)))} |");
        Row("players seated a second", result => $"{result.SeatedPerSecond:N0}");
        Row("CPU per seat, nodes (us)", result => $"{result.NodeCpuMicrosPerSeat:F0}");
        Row("Redis commands per seat", result => $"{result.CommandsPerSeat:F1}");
        Row("flat-out events a second", result => $"{result.Flat.EventsPerSecond:N0}");
        Row("game pace p50, same node (us)", result => $"{result.Game.P50SameMicros:F0}");
        Row("game pace p50, across nodes (us)", result => double.IsNaN(result.Game.P50AcrossMicros) ? "-" : $"{result.Game.P50AcrossMicros:F0}");
        Row("game pace p99 (us)", result => $"{result.Game.P99Micros:F0}");
        Row("CPU per event at game pace, nodes / all (us)", result => $"{result.Game.NodeCpuMicrosPerEvent:F0} / {result.Game.AllCpuMicrosPerEvent:F0}");
        Row("CPU per event flat out, nodes / all (us)", result => $"{result.Flat.NodeCpuMicrosPerEvent:F0} / {result.Flat.AllCpuMicrosPerEvent:F0}");
        Row("Redis commands per event", result => $"{result.Game.RedisCommandsPerEvent:F2}");
        Row("peak resident per node at game pace (MiB)", result => string.Join(", ", result.Game.PeakNodeBytes.Select(bytes => $"{bytes / 1048576.0:F0}")));
        Console.WriteLine();
        Console.WriteLine("goals:");
        foreach ((string title, ClusterResult one) in results.Where(result => result.Title.StartsWith(ONE_REDIS_NODE, StringComparison.Ordinal)))
        {
            Console.WriteLine($"  {title} seats {one.SeatedPerSecond / memory.SeatedPerSecond:P0} of the in-memory rate (goal at least 50 %)");
        }
        foreach ((string title, ClusterResult result) in results.Skip(1).Where(result => !double.IsNaN(result.Result.Game.P50AcrossMicros)))
        {
            Console.WriteLine($"  {title}: p50 across nodes {result.Game.P50AcrossMicros / memory.Game.P50SameMicros:F2}× in memory (goal at most 1.3×)");
        }
        // Each build against itself on the node count before.
        for (int i = 1 + builds; i < results.Count; i++)
        {
            ClusterResult before = results[i - builds].Result, after = results[i].Result;
            Console.WriteLine($"  {results[i - builds].Title} to {results[i].Title}: seating {after.SeatedPerSecond / before.SeatedPerSecond:F2}×, "
                + $"flat-out relay {after.Flat.EventsPerSecond / before.Flat.EventsPerSecond:F2}× (goal at least 1.7× each)");
        }
    }
}

/// <summary>One setup's figures in the cluster run.</summary>
internal sealed record ClusterResult(double SeatedPerSecond, double NodeCpuMicrosPerSeat, double CommandsPerSeat, ClusterPhase Game, ClusterPhase Flat);
