namespace Quadspin.RoomLoad;

/// <summary>
/// How long a player thinks before answering. Think times are spread around the set
/// pace so the rooms drift apart, as real games do, instead of moving in lockstep.
/// </summary>
internal static class Pacing
{
    public static Task ThinkAsync(int thinkMs) =>
        thinkMs <= 0 ? Task.CompletedTask : Task.Delay(Random.Shared.Next(thinkMs / 2, thinkMs * 3 / 2 + 1));

    /// <summary>A random start within one pace, so the first moves do not all go at once.</summary>
    public static Task StartAsync(int thinkMs) =>
        thinkMs <= 0 ? Task.CompletedTask : Task.Delay(Random.Shared.Next(0, thinkMs + 1));
}
