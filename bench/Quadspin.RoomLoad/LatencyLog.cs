/*
 * Collects delays in Stopwatch ticks and turns the logs of many players into percentiles in
 * microseconds. The list has no lock, so summarise only when recording has stopped.
 */
using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>One-way delivery times, written by one receiving connection at a time.</summary>
internal sealed class LatencyLog
{
    private readonly List<long> ticks = [];

    public int Count => ticks.Count;

    public void Record(long sentTimestamp) => ticks.Add(Stopwatch.GetTimestamp() - sentTimestamp);

    public static LatencySummary Summarize(IEnumerable<LatencyLog> logs)
    {
        long[] all = logs.SelectMany(log => log.ticks).ToArray();
        Array.Sort(all);
        // Takes the sorted entry at p times the length, rounded down: with 200 delays, p50 is
        // index 100 and p99.9 is index 199, the largest. No delays give NaN.
        double Percentile(double p) => all.Length == 0 ? double.NaN
            : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1_000_000.0 / Stopwatch.Frequency;
        return new LatencySummary(all.Length, Percentile(0.50), Percentile(0.99), Percentile(0.999));
    }
}

/// <summary>Delivery time percentiles in microseconds.</summary>
internal sealed record LatencySummary(int Count, double P50Micros, double P99Micros, double P999Micros)
{
    public override string ToString() =>
        $"p50 {P50Micros:F0} us, p99 {P99Micros:F0} us, p99.9 {P999Micros:F0} us over {Count:N0} events";
}
