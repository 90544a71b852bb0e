/*
 * Reads this process's memory so two readings can be compared, collecting garbage first so that
 * the heap figure is close to live data.
 */
using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>The managed heap after a full collection and the process's working set.</summary>
internal sealed record MemoryReading(long ManagedBytes, long WorkingSetBytes)
{
    public static MemoryReading Take()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Finalizers have just run, and this second pass frees the objects they were keeping
        // alive.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        return new MemoryReading(GC.GetTotalMemory(forceFullCollection: false), process.WorkingSet64);
    }

    public override string ToString() =>
        $"managed heap {ManagedBytes / 1048576.0:F1} MiB, working set {WorkingSetBytes / 1048576.0:F1} MiB";
}
