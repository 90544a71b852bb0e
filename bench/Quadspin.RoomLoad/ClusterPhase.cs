using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>What one phase of the cluster run measured, over every node together.</summary>
internal sealed record ClusterPhase(long Events, double EventsPerSecond, double P50Micros, double P50SameMicros, double P50AcrossMicros,
    double P99Micros, double P999Micros, long AcrossEvents, double NodeCpuMicrosPerEvent, double AllCpuMicrosPerEvent, double RedisCommandsPerEvent, string RedisCommandKinds, long[] PeakNodeBytes, string Cores)
{
    public override string ToString() =>
        $"{Events:N0} events, {EventsPerSecond:N0}/s; one-way p50 {P50Micros:F0} us (same node {P50SameMicros:F0}, across nodes {P50AcrossMicros:F0} "
        + $"over {AcrossEvents:N0}), p99 {P99Micros:F0} us, p99.9 {P999Micros:F0} us; CPU per event {NodeCpuMicrosPerEvent:F0} us in the nodes, {AllCpuMicrosPerEvent:F0} us with "
        + $"the balancers and Redis (cores busy: {Cores}); Redis commands per event {RedisCommandsPerEvent:F2} ({RedisCommandKinds}); peak resident per node "
        + string.Join(", ", PeakNodeBytes.Select(bytes => $"{bytes / 1048576.0:F0}")) + " MiB";

    /// <summary>The players play for the given time (think 0: flat out), then the phase's figures are gathered.</summary>
    public static async Task<ClusterPhase> PlayAsync(ClusterRig rig, VersusWorkers workers, int thinkMs, TimeSpan length)
    {
        long[] peaks = rig.NodeResidentBytes();
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
            try
            {
                while (await timer.WaitForNextTickAsync(sampling.Token))
                {
                    long[] now = rig.NodeResidentBytes();
                    for (int i = 0; i < peaks.Length; i++)
                    {
                        peaks[i] = Math.Max(peaks[i], now[i]);
                    }
                }
            }
            catch (OperationCanceledException)
            {
                // The phase is over.
            }
        });
        (double nodes, double balancers, double redis) cpu = rig.CpuSeconds();
        double playersCpu = workers.CpuSeconds();
        RedisCommands commands = rig.RedisCommands();
        var clock = Stopwatch.StartNew();
        await workers.AskAsync($"play {thinkMs}", "PLAYING");
        await Task.Delay(length);
        string[] times = await workers.AskAsync("stop", "STOPPED");
        clock.Stop();
        (double nodes, double balancers, double redis) after = rig.CpuSeconds();
        double playersUsed = workers.CpuSeconds() - playersCpu;
        RedisCommands commandsAfter = rig.RedisCommands();
        sampling.Cancel();
        await sampler;
        var same = new LatencyHistogram();
        var across = new LatencyHistogram();
        foreach (string line in times)
        {
            string[] parts = line.Split(' ');
            same.Merge(LatencyHistogram.FromLine(parts[0]));
            across.Merge(LatencyHistogram.FromLine(parts[1]));
        }
        var all = new LatencyHistogram();
        all.Merge(same);
        all.Merge(across);
        long events = Math.Max(1, all.Count);
        double nodeCpu = after.nodes - cpu.nodes;
        double allCpu = nodeCpu + (after.balancers - cpu.balancers) + (after.redis - cpu.redis);
        double seconds = clock.Elapsed.TotalSeconds;
        string cores = $"nodes {nodeCpu / seconds:F2}, balancers {(after.balancers - cpu.balancers) / seconds:F2}, Redis {(after.redis - cpu.redis) / seconds:F2}, players {playersUsed / seconds:F2}";
        return new ClusterPhase(all.Count, all.Count / clock.Elapsed.TotalSeconds, all.Percentile(0.5), same.Percentile(0.5), across.Percentile(0.5),
            all.Percentile(0.99), all.Percentile(0.999), across.Count, nodeCpu * 1e6 / events, allCpu * 1e6 / events, (commandsAfter.Total - commands.Total) / (double)events, commandsAfter.PerEach(commands, events), peaks, cores);
    }
}
