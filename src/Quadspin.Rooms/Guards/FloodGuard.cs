namespace Quadspin.Rooms.Guards;

/// <summary>
/// Counts one connection's refusals per second so a client that keeps flooding can be
/// dropped, and remembers the drop so it is decided, and logged, once; a drop is told to
/// whoever made the guard (the gate counts it against the address).
/// </summary>
internal sealed class FloodGuard(TimeProvider clock, Action? onDrop = null)
{
    private static readonly object ItemKey = new();
    private readonly Lock sync = new();
    private long windowStart;
    private int refusals;
    private bool dropped;

    /// <summary>The guard of a connection, made on first use and kept in its items.</summary>
    public static FloodGuard Of(IDictionary<object, object?> connectionItems, TimeProvider clock, Action? onDrop = null)
    {
        lock (connectionItems)
        {
            if (connectionItems.TryGetValue(ItemKey, out object? guard))
            {
                return (FloodGuard)guard!;
            }
            var made = new FloodGuard(clock, onDrop);
            connectionItems[ItemKey] = made;
            return made;
        }
    }

    /// <summary>
    /// Records one refusal. True exactly once: for the refusal that takes the connection
    /// past the limit, so the caller drops it and logs one line for it.
    /// </summary>
    public bool CountRefusal(int limit, out int inThisSecond)
    {
        long now = clock.GetTimestamp();
        lock (sync)
        {
            if (clock.GetElapsedTime(windowStart, now) >= TimeSpan.FromSeconds(1))
            {
                windowStart = now;
                refusals = 0;
            }
            inThisSecond = ++refusals;
            if (dropped || inThisSecond <= limit)
            {
                return false;
            }
            dropped = true;
        }
        onDrop?.Invoke();
        return true;
    }

    /// <summary>
    /// Drops the connection outright, told as a flood drop when against its address. True exactly
    /// once, as for the refusal past the limit.
    /// </summary>
    public bool Drop(bool againstAddress)
    {
        lock (sync)
        {
            if (dropped)
            {
                return false;
            }
            dropped = true;
        }
        if (againstAddress)
        {
            onDrop?.Invoke();
        }
        return true;
    }
}
