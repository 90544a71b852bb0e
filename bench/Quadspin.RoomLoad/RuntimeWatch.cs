namespace Quadspin.RoomLoad;

/// <summary>Runtime counters and GC pauses over the relay part of one run.</summary>
internal sealed class RuntimeWatch
{
    private readonly RunCounters start = RunCounters.Take();
    private readonly GcPauseWatch pauses = GcPauseWatch.Start();
    private readonly CpuReading cpu = CpuReading.Take();

    public string Stop(int events)
    {
        RunCounters counters = RunCounters.Take().Since(start);
        string busy = CpuReading.Take().Since(cpu);
        pauses.Dispose();
        return $"{counters.Describe(events)}; {pauses.Describe()}; {busy}";
    }
}
