using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>This process's CPU time, read at two moments to give the cores it kept busy.</summary>
internal sealed record CpuReading(double ProcessSeconds, long At)
{
    public static CpuReading Take()
    {
        using var process = Process.GetCurrentProcess();
        return new CpuReading(process.TotalProcessorTime.TotalSeconds, Stopwatch.GetTimestamp());
    }

    public string Since(CpuReading start)
    {
        double seconds = (At - start.At) / (double)Stopwatch.Frequency;
        return $"{(ProcessSeconds - start.ProcessSeconds) / seconds:F2} cores busy";
    }
}
