using System.Diagnostics;

namespace Quadspin.RoomLoad;

/// <summary>Carries a Stopwatch timestamp as two ints, the way it travels inside a game event.</summary>
internal static class Timestamps
{
    public static (int High, int Low) Split(long timestamp) => ((int)(timestamp >> 32), (int)timestamp);

    public static long Join(int high, int low) => ((long)high << 32) | (uint)low;

    public static (int High, int Low) Now() => Split(Stopwatch.GetTimestamp());
}
