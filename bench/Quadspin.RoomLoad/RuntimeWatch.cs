/*
 * Takes the counter, pause and CPU readings when constructed, and Stop turns what has changed
 * since into a report, so create it right before the measured work.
 */
namespace Quadspin.RoomLoad;

/// <summary>Runtime counters and GC pauses over the relay part of one run.</summary>
internal sealed class RuntimeWatch
{
    private readonly RunCounters start = RunCounters.Take();
    private readonly GcPauseWatch pauses = GcPauseWatch.Start();
    private readonly CpuReading cpu = CpuReading.Take();

    public RuntimeReport Stop(int events)
    {
        // Read before the text is built, so formatting the report does not count as relay work.
        RunCounters counters = RunCounters.Take().Since(start);
        var now = CpuReading.Take();
        string busy = now.Since(cpu);
        pauses.Dispose();
        // 0.5 s of CPU over 100,000 events gives 5 us per event.
        return new RuntimeReport($"{counters.Describe(events)}; {pauses.Describe()}; {busy}",
            counters.Allocated / (double)events, counters.PoolItems / (double)events,
            (now.ProcessSeconds - cpu.ProcessSeconds) * 1_000_000 / events);
    }
}
