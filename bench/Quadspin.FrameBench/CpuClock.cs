using System.Runtime.InteropServices;

namespace Quadspin.FrameBench;

/// <summary>
/// CPU time used so far, by this thread or by the whole process (software GL draws on threads of
/// its own). Unlike wall time it barely moves when other work shares the machine.
/// </summary>
internal static partial class CpuClock
{
    private const int PROCESS = 2;
    private const int THREAD = 3;

    public static double ThreadMs() => Read(THREAD);

    public static double ProcessMs() => Read(PROCESS);

    private static double Read(int clock) =>
        clock_gettime(clock, out TimeSpec t) == 0 ? t.seconds * 1000.0 + t.nanoseconds / 1e6 : 0.0;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clockId, out TimeSpec time);
}
