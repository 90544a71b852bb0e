using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>
/// Many players at once on nodes sharing Redis behind several HAProxy processes, step by step: each
/// step starts fresh servers, seats its players through the balancers from player processes on
/// loopback addresses of their own, waits until every room has both players, holds them at game
/// pace, and counts every move sent against every move received. No process may hold more than
/// its open-file limit: a node takes at most about 19,600 connections, a balancer half its limit
/// (two descriptors a player), so a step past the nodes' room is reported, not run.
/// </summary>
internal static class CrowdRun
{
    // Under the nodes' own cap (the open-file limit less their headroom): the balancers' round
    // robin leaves a node a little over its share now and then.
    private const int NODE_SHARE = 19_200;
    private static readonly TimeSpan PairingLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(5);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int[] steps = arguments.Ints("players", [10_000, 25_000, 50_000, 75_000]);
        int nodeCount = arguments.Int("nodes", 4);
        var hold = TimeSpan.FromSeconds(arguments.Int("hold", 60));
        var topHold = TimeSpan.FromSeconds(arguments.Int("top-hold", 300));
        int thinkMs = arguments.Int("think-ms", 500);
        int perBalancer = arguments.Int("per-balancer", 8000);
        int perWorker = arguments.Int("per-worker", 5000);
        int threads = arguments.Int("balancer-threads", 2);
        int inFlight = arguments.Int("in-flight", 512);
        long descriptors = DescriptorLimit();
        // NAME=VALUE,...: a room setting tried on every node (--Rooms:NAME=VALUE).
        string[] nodeSettings = (arguments.Text("node-settings") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        MachineReport.Print();
        Console.WriteLine($"open-file limit {descriptors:N0} a process; {nodeCount} nodes on one Redis, at most {NODE_SHARE:N0} players a node; "
            + $"HAProxy processes of {perBalancer:N0} players ({threads} threads each); player processes of {perWorker:N0}, each from a loopback address of its own; "
            + $"game pace: a move answered after {thinkMs / 2}–{thinkMs * 3 / 2} ms; {inFlight} joins in flight"
            + (nodeSettings.Length > 0 ? $"; the nodes given {string.Join(", ", nodeSettings)}" : ""));
        int[] fitting = [.. steps.Where(players => players <= NODE_SHARE * nodeCount)];
        foreach (int players in steps.Except(fitting))
        {
            Console.WriteLine($"{players:N0} players: not run, {nodeCount} nodes hold at most {NODE_SHARE * nodeCount:N0} "
                + $"({(players + NODE_SHARE - 1) / NODE_SHARE} nodes would be needed under the open-file limit)");
        }
        if (fitting.Length == 0)
        {
            return 1;
        }
        using var workers = new VersusWorkers((fitting.Max() + perWorker - 1) / perWorker);
        int failures = 0;
        foreach (int players in fitting)
        {
            TimeSpan length = players == fitting.Max() ? topHold : hold;
            int balancers = (players + perBalancer - 1) / perBalancer;
            Console.WriteLine();
            Console.WriteLine($"== {players:N0} players, {nodeCount} nodes, {balancers} HAProxy processes, {workers.Count} player processes, "
                + $"held {length.TotalSeconds:F0} s; {MachineReport.LoadAverage()}; memory available {AvailableGiB():F1} GiB");
            await using ClusterRig rig = await ClusterRig.StartAsync(true, nodeCount, balancers, perBalancer, threads, nodeSettings);
            failures += await StepAsync(rig, workers, players, inFlight, thinkMs, length) ? 0 : 1;
        }
        return failures == 0 ? 0 : 1;
    }

    /// <returns>Whether every player was seated and paired and no move was lost.</returns>
    private static async Task<bool> StepAsync(ClusterRig rig, VersusWorkers workers, int players, int inFlight, int thinkMs, TimeSpan length)
    {
        long[] before = rig.NodeResidentBytes();
        int Players(int worker) => (players / 2 / workers.Count + (worker < players / 2 % workers.Count ? 1 : 0)) * 2;
        var clock = Stopwatch.StartNew();
        string[] failed = await workers.AskAsync(worker =>
            $"seat {VersusWorker.SERVICE} {rig.Addresses} {Players(worker)} {Math.Max(1, inFlight / workers.Count)} crowd{worker} {ClusterRun.Source(worker)}", "SEATED");
        TimeSpan seated = clock.Elapsed;
        string[] unpaired = await workers.AskAsync($"pair {PairingLimit.TotalSeconds:F0}", "PAIRED");
        TimeSpan paired = clock.Elapsed;
        int notSeated = failed.Sum(int.Parse);
        int alone = unpaired.Sum(int.Parse);
        Console.WriteLine($"  seated {players - notSeated:N0} of {players:N0} in {seated.TotalSeconds:F1} s ({(players - notSeated) / seated.TotalSeconds:N0} a second); "
            + $"every room paired after {paired.TotalSeconds:F1} s{(alone > 0 ? $", but {alone:N0} seats never had a partner" : "")}");
        await Task.Delay(TimeSpan.FromSeconds(2));
        long[] idle = rig.NodeResidentBytes();
        Console.WriteLine($"  resident per node with everyone seated: {string.Join(", ", idle.Select(bytes => $"{bytes / 1048576.0:F0}"))} MiB "
            + $"({(idle.Sum() - before.Sum()) / 1024.0 / Math.Max(1, players - notSeated):F1} KiB a player); balancers {rig.BalancerResidentBytes() / 1048576.0:F0} MiB together; "
            + $"memory available {AvailableGiB():F1} GiB");
        // The nodes' first moves include their JIT; a few seconds of play are not counted.
        await ClusterPhase.PlayAsync(rig, workers, thinkMs, WarmUp);
        ClusterPhase game = await ClusterPhase.PlayAsync(rig, workers, thinkMs, length);
        Console.WriteLine($"  at game pace: {game}");
        await Task.Delay(Settle);
        (long sent, long received) = (0, 0);
        foreach (string counts in await workers.AskAsync("count", "COUNTED"))
        {
            string[] both = counts.Split(' ');
            sent += long.Parse(both[0]);
            received += long.Parse(both[1]);
        }
        Console.WriteLine($"  moves sent {sent:N0}, received {received:N0}: {sent - received:N0} lost; p99 {game.P99Micros / 1000:F1} ms (aim under 20 ms)");
        await ClusterRun.LeaveAsync(workers);
        return notSeated == 0 && alone == 0 && sent == received;
    }

    private static long DescriptorLimit()
    {
        foreach (string line in File.ReadLines("/proc/self/limits"))
        {
            if (line.StartsWith("Max open files", StringComparison.Ordinal))
            {
                return long.Parse(line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0]);
            }
        }
        return 0;
    }

    private static double AvailableGiB()
    {
        foreach (string line in File.ReadLines("/proc/meminfo"))
        {
            if (line.StartsWith("MemAvailable:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1048576.0;
            }
        }
        return double.NaN;
    }
}
