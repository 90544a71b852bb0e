using System.Diagnostics;
using Quadspin.Rooms.Client;
using Quadspin.TestSupport;

namespace Quadspin.RoomLoad;

/// <summary>
/// Pairs playing through HAProxy in front of two room nodes (processes of their own, sharing one Redis)
/// when one node is killed (--stop kill) or told to stop (--stop term): how long until play goes on both
/// ways, the longest pause, and how many games were lost. The clients keep the game's own settings.
/// </summary>
internal static class FailoverRun
{
    private static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan Before = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan After = TimeSpan.FromSeconds(12);

    public static async Task<int> RunAsync(LoadArguments arguments)
    {
        int pairs = arguments.Int("pairs", 20);
        int runs = arguments.Int("runs", 3);
        string stop = arguments.Text("stop") ?? "kill";
        MachineReport.Print();
        Console.WriteLine($"{pairs} pairs through HAProxy and two nodes on Redis, an event each way every {Pace.TotalMilliseconds} ms; "
            + $"one node {(stop == "term" ? "sent SIGTERM" : "killed")} in each of {runs} runs");
        var resumed = new List<double>();
        var pauses = new List<double>();
        int lost = 0;
        for (int run = 1; run <= runs; run++)
        {
            (List<double> runResumed, List<double> runPauses, int runLost) = await RunOnceAsync(pairs, stop);
            resumed.AddRange(runResumed);
            pauses.AddRange(runPauses);
            lost += runLost;
            Console.WriteLine($"  run {run}: play going on after p50 {Percentile(runResumed, 0.5):0} ms, max {runResumed.Max():0} ms; "
                + $"longest pause p50 {Percentile(runPauses, 0.5):0} ms, max {runPauses.Max():0} ms; games lost {runLost} of {pairs}");
        }
        Console.WriteLine($"all runs: play going on after p50 {Percentile(resumed, 0.5):0} ms, p90 {Percentile(resumed, 0.9):0} ms, "
            + $"max {resumed.Max():0} ms; longest pause p50 {Percentile(pauses, 0.5):0} ms, max {pauses.Max():0} ms; games lost {lost} of {pairs * runs}");
        return lost == 0 ? 0 : 1;
    }

    private static async Task<(List<double> Resumed, List<double> Pauses, int Lost)> RunOnceAsync(int count, string stop)
    {
        await using RedisServer redis = await RedisServer.StartAsync();
        using NodeProcess first = await NodeProcess.StartAsync(redis.ConnectionString);
        using NodeProcess second = await NodeProcess.StartAsync(redis.ConnectionString);
        using LoadBalancer balancer = await LoadBalancer.StartAsync(first.Address, second.Address);
        var pairs = Enumerable.Range(0, count).Select(_ => new FailoverPair(balancer.Address, "failover")).ToList();
        try
        {
            RoomClient[] clients = [.. pairs.SelectMany(pair => pair.Clients)];
            pairs.ForEach(pair => pair.Connect());
            Pump(clients, () => pairs.All(pair => pair.Connected), TimeSpan.FromSeconds(30), null);
            // One pair at a time, so each creator's room is the one its partner joins.
            foreach (FailoverPair pair in pairs)
            {
                pair.Join(0);
                Pump(clients, () => pair.InRoom(0), TimeSpan.FromSeconds(10), null);
                pair.Join(1);
                Pump(clients, () => pair.Seated, TimeSpan.FromSeconds(10), null);
            }
            void Play() => pairs.ForEach(pair => pair.Play(Pace));
            var clock = Stopwatch.StartNew();
            Pump(clients, () => clock.Elapsed >= Before, Before + TimeSpan.FromSeconds(1), Play);
            long fault = Stopwatch.GetTimestamp();
            if (stop == "term")
            {
                first.Terminate();
            }
            else
            {
                first.Kill();
            }
            clock.Restart();
            Pump(clients, () => clock.Elapsed >= After, After + TimeSpan.FromSeconds(1), Play);
            return ([.. pairs.Select(pair => pair.ResumedAfter(fault))], [.. pairs.Select(pair => pair.LongestPause(fault))],
                pairs.Count(pair => pair.Lost));
        }
        finally
        {
            pairs.ForEach(pair => pair.Dispose());
        }
    }

    private static void Pump(RoomClient[] clients, Func<bool> done, TimeSpan timeout, Action? each)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > timeout)
            {
                throw new TimeoutException("the pairs did not get ready in time");
            }
            foreach (RoomClient client in clients)
            {
                client.Service();
            }
            each?.Invoke();
            Thread.Sleep(1);
        }
    }

    private static double Percentile(List<double> values, double share)
    {
        List<double> sorted = [.. values.Order()];
        return sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
    }
}
