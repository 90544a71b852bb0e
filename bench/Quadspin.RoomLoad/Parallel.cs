namespace Quadspin.RoomLoad;

/// <summary>Opens many connections with a bounded number in flight, so the listener's backlog is not swamped.</summary>
internal static class Parallel
{
    public static Task<T[]> ConnectAsync<T>(int count, Func<Task<T>> connect, int inFlight = 64) =>
        ConnectAsync(count, _ => connect(), inFlight);

    /// <summary>The same, telling each connection its place in the results.</summary>
    public static async Task<T[]> ConnectAsync<T>(int count, Func<int, Task<T>> connect, int inFlight = 64)
    {
        var results = new T[count];
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, Math.Min(inFlight, count)).Select(async _ =>
        {
            int index;
            while ((index = Interlocked.Increment(ref next)) < count)
            {
                results[index] = await connect(index);
            }
        }));
        return results;
    }
}
