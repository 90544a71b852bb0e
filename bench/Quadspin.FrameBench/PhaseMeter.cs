using System.Diagnostics;
using Quadspin.Window;

namespace Quadspin.FrameBench;

/// <summary>Times each phase of every window frame and counts the bytes the main thread allocates in it.</summary>
internal sealed class PhaseMeter(int capacity) : IFrameMeter
{
    private readonly FrameSample[] samples = new FrameSample[capacity];
    private long started;
    private long updated;
    private long drawn;
    private long bytesAtStart;
    private long bytesAtUpdate;
    private long bytesAtDraw;
    private double threadAtStart;
    private double threadAtDraw;
    private double processAtStart;
    private double processAtDraw;

    public int Count { get; private set; }

    /// <summary>Set by the turn driver when a turn starts in the frame being measured.</summary>
    public bool TurnStarted { get; set; }

    public ReadOnlySpan<FrameSample> Samples => samples.AsSpan(0, Count);

    public void FrameStarted()
    {
        TurnStarted = false;
        bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        threadAtStart = CpuClock.ThreadMs();
        processAtStart = CpuClock.ProcessMs();
        started = Stopwatch.GetTimestamp();
    }

    public void Updated()
    {
        updated = Stopwatch.GetTimestamp();
        bytesAtUpdate = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Drawn()
    {
        drawn = Stopwatch.GetTimestamp();
        threadAtDraw = CpuClock.ThreadMs();
        processAtDraw = CpuClock.ProcessMs();
        bytesAtDraw = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Presented()
    {
        long presented = Stopwatch.GetTimestamp();
        long bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
        double processAtEnd = CpuClock.ProcessMs();
        if (Count == samples.Length)
        {
            return;
        }

        samples[Count++] = new FrameSample(
            Stopwatch.GetElapsedTime(started, updated).TotalMilliseconds,
            Stopwatch.GetElapsedTime(updated, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds,
            bytesAtUpdate - bytesAtStart,
            bytesAtDraw - bytesAtUpdate,
            bytesAtEnd - bytesAtDraw,
            threadAtDraw - threadAtStart,
            processAtEnd - processAtDraw,
            processAtEnd - processAtStart,
            TurnStarted);
    }
}

internal readonly record struct FrameSample(
    double UpdateMs, double DrawMs, double PresentMs, long UpdateBytes, long DrawBytes, long PresentBytes,
    double MainThreadCpuMs, double PresentCpuMs, double FrameCpuMs, bool TurnStarted)
{
    public long Bytes => UpdateBytes + DrawBytes + PresentBytes;
}
