using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>
/// The room service side by side with Colyseus and the plain relay: each server in a process of
/// its own, the same player processes and the same shapes for all three, one server after the
/// other. Per server: a warm-up; 100 rooms at game pace; 1,000 rooms seated with 256 joins in
/// flight, held idle, then at game pace, then flat out. Prints the table with the ratios.
/// </summary>
internal static class VersusRun
{
    private const int SMALL = 100;
    private const int LARGE = 1000;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(5);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        var shape = new VersusShape(
            arguments.Int("think-ms", 500),
            TimeSpan.FromSeconds(arguments.Int("seconds", 20)),
            TimeSpan.FromSeconds(arguments.Int("flat-seconds", 10)),
            arguments.Int("in-flight", 256));
        string[] kinds = (arguments.Text("servers") ?? $"{VersusWorker.SERVICE},{VersusWorker.COLYSEUS},{VersusWorker.PLAIN}").Split(',');
        if (kinds.Contains(VersusWorker.COLYSEUS) && VersusServers.ColyseusMissing() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return 2;
        }
        // NAME=VALUE,NAME=VALUE: environment for the two .NET servers, to try a runtime setting on both.
        var serverEnvironment = (arguments.Text("server-env") ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair.Length > 1 ? pair[1] : "");
        MachineReport.Print();
        if (serverEnvironment.Count > 0)
        {
            Console.WriteLine($"the .NET servers run with {string.Join(", ", serverEnvironment.Select(pair => $"{pair.Key}={pair.Value}"))}");
        }
        int workerCount = arguments.Int("workers", 8);
        Console.WriteLine($"{workerCount} player processes; game pace: a move answered after {shape.ThinkMs / 2}–{shape.ThinkMs * 3 / 2} ms "
            + $"(one event a second a player at 500), {shape.GamePace.TotalSeconds:F0} s a phase; flat out {shape.FlatOut.TotalSeconds:F0} s; "
            + $"seating {LARGE * 2:N0} players, {shape.InFlight} in flight, connection included");
        using var workers = new VersusWorkers(workerCount);
        var results = new Dictionary<string, VersusResult>();
        foreach (string kind in kinds)
        {
            await using ServerProcess server = await VersusServers.StartAsync(kind, serverEnvironment);
            Console.WriteLine();
            Console.WriteLine($"== {VersusServers.Title(kind)}; {MachineReport.LoadAverage()}");
            results[kind] = await MeasureAsync(kind, server, workers, shape);
        }
        Console.WriteLine();
        VersusTable.Print(results);
        return 0;
    }

    private static async Task<VersusResult> MeasureAsync(string kind, ServerProcess server, VersusWorkers workers, VersusShape shape)
    {
        // The first moves of a fresh server include its JIT and its first allocations.
        await SeatAsync(kind, server, workers, 50, shape.InFlight, "warm");
        await PlayAsync(server, workers, 0, TimeSpan.FromSeconds(2), "warm-up, 50 rooms flat out");
        await LeaveAsync(workers);

        await SeatAsync(kind, server, workers, SMALL, shape.InFlight, "small");
        Phase small = await PlayAsync(server, workers, shape.ThinkMs, shape.GamePace, $"{SMALL} rooms at game pace");
        await LeaveAsync(workers);

        long before = server.ResidentBytes();
        TimeSpan seating = await SeatAsync(kind, server, workers, LARGE, shape.InFlight, "large");
        double seatedPerSecond = LARGE * 2 / seating.TotalSeconds;
        Console.WriteLine($"  seated {LARGE * 2:N0} players in {seating.TotalMilliseconds:F0} ms: {seatedPerSecond:N0} a second");
        await Task.Delay(Idle);
        long idle = server.ResidentBytes();
        double idleKiB = (idle - before) / 1024.0 / (LARGE * 2);
        Console.WriteLine($"  idle: resident {before / 1048576.0:F0} MiB before seating, {idle / 1048576.0:F0} MiB with {LARGE * 2:N0} seated players: {idleKiB:F1} KiB a connection");
        Phase game = await PlayAsync(server, workers, shape.ThinkMs, shape.GamePace, $"{LARGE} rooms at game pace");
        Phase flat = await PlayAsync(server, workers, 0, shape.FlatOut, $"{LARGE} rooms flat out");
        await LeaveAsync(workers);
        return new VersusResult(kind == VersusWorker.PLAIN ? double.NaN : seatedPerSecond, idleKiB, small, game, flat);
    }

    /// <returns>How long it took from the first join to the last player seated.</returns>
    private static async Task<TimeSpan> SeatAsync(string kind, ServerProcess server, VersusWorkers workers, int rooms, int inFlight, string keys)
    {
        int Rooms(int worker) => rooms / workers.Count + (worker < rooms % workers.Count ? 1 : 0);
        var seating = Stopwatch.StartNew();
        string[] failed = await workers.AskAsync(worker => $"seat {kind} {server.Address} {Rooms(worker) * 2} {Math.Max(1, inFlight / workers.Count)} {keys}{worker}", "SEATED");
        seating.Stop();
        if (failed.Sum(int.Parse) is > 0 and int notSeated)
        {
            Console.WriteLine($"  {notSeated} players could not be seated");
        }
        string[] unpaired = await workers.AskAsync("pair", "PAIRED");
        int alone = unpaired.Sum(int.Parse);
        if (alone > 0)
        {
            Console.WriteLine($"  {alone} seats never had a partner; their rooms do not play");
        }
        return seating.Elapsed;
    }

    private static async Task<Phase> PlayAsync(ServerProcess server, VersusWorkers workers, int thinkMs, TimeSpan length, string title)
    {
        server.BeginPeak();
        double cpu = server.CpuSeconds();
        var clock = Stopwatch.StartNew();
        await workers.AskAsync($"play {thinkMs}", "PLAYING");
        await Task.Delay(length);
        string[] times = await workers.AskAsync("stop", "STOPPED");
        clock.Stop();
        double cpuUsed = server.CpuSeconds() - cpu;
        long peak = await server.EndPeakAsync();
        var all = new LatencyHistogram();
        foreach (string line in times)
        {
            foreach (string part in line.Split(' '))
            {
                all.Merge(LatencyHistogram.FromLine(part));
            }
        }
        var phase = new Phase(all.Count, all.Count / clock.Elapsed.TotalSeconds, all.Percentile(0.50), all.Percentile(0.99),
            cpuUsed * 1_000_000 / Math.Max(1, all.Count), cpuUsed / clock.Elapsed.TotalSeconds, peak);
        Console.WriteLine($"  {title}: {phase}");
        // Moves still on their way are dropped before the next phase begins.
        await Task.Delay(Settle);
        return phase;
    }

    private static async Task LeaveAsync(VersusWorkers workers)
    {
        await workers.AskAsync("leave", "LEFT");
        await Task.Delay(Settle);
    }
}

/// <summary>The side-by-side run's pacing: think time at game pace, each phase's length, joins in flight.</summary>
internal sealed record VersusShape(int ThinkMs, TimeSpan GamePace, TimeSpan FlatOut, int InFlight);

/// <summary>What one phase measured: events delivered, latency, the server's CPU and peak memory.</summary>
internal sealed record Phase(long Events, double EventsPerSecond, double P50Micros, double P99Micros, double CpuMicrosPerEvent, double Cores, long PeakBytes)
{
    public double PeakMiB => PeakBytes / 1048576.0;

    public override string ToString() =>
        $"{Events:N0} events, {EventsPerSecond:N0}/s, one-way p50 {P50Micros:F0} us, p99 {P99Micros:F0} us; server CPU {CpuMicrosPerEvent:F0} us/event ({Cores:F2} cores), peak resident {PeakMiB:F0} MiB";
}

/// <summary>One server's figures in the side-by-side run.</summary>
internal sealed record VersusResult(double SeatedPerSecond, double IdleKiBPerConnection, Phase Small, Phase Game, Phase Flat);
