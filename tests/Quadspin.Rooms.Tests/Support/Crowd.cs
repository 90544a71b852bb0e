using System.Net;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// Newcomers arriving a few at a time: each of the workers comes from a loopback address of
/// its own, well inside the per-address cap, and takes the next newcomer until all have come.
/// Nobody is tried twice: under the server's caps every connect must get in.
/// </summary>
internal static class Crowd
{
    public static Task ArriveAsync(int count, int atOnce, Func<int, IPAddress, Task> arrive)
    {
        int next = -1;
        return Task.WhenAll(Enumerable.Range(0, atOnce).Select(worker => Task.Run(async () =>
        {
            var from = IPAddress.Parse($"127.0.2.{worker + 1}");
            for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                await arrive(i, from);
            }
        })));
    }
}
