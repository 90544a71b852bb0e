using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>What this process's runtime did between two moments: collections, pauses, allocation, contention, pool work.</summary>
internal sealed record RunCounters(int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated, long Contentions, long PoolItems, long At)
{
    public static RunCounters Take() => new(
        GC.CollectionCount(0),
        GC.CollectionCount(1),
        GC.CollectionCount(2),
        GC.GetTotalPauseDuration(),
        GC.GetTotalAllocatedBytes(precise: false),
        Monitor.LockContentionCount,
        ThreadPool.CompletedWorkItemCount,
        Stopwatch.GetTimestamp());

    public RunCounters Since(RunCounters start) => new(
        Gen0 - start.Gen0,
        Gen1 - start.Gen1,
        Gen2 - start.Gen2,
        Paused - start.Paused,
        Allocated - start.Allocated,
        Contentions - start.Contentions,
        PoolItems - start.PoolItems,
        At - start.At);

    /// <summary>One line for a difference taken with Since, per relayed event where that means something.</summary>
    public string Describe(int events)
    {
        double seconds = At / (double)Stopwatch.Frequency;
        return $"GCs {Gen0}/{Gen1}/{Gen2} (gen0/1/2), paused {Paused.TotalMilliseconds:F0} ms ({Paused.TotalSeconds / seconds:P2} of {seconds:F1} s), "
            + $"allocated {Allocated / (double)events:F0} B/event, lock contentions {Contentions:N0}, pool work items {PoolItems / (double)events:F1}/event, "
            + $"pool threads {ThreadPool.ThreadCount}";
    }
}
