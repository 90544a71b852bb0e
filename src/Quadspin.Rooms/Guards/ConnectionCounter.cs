namespace Quadspin.Rooms.Guards;

/// <summary>Keeps the number of live hub connections under the configured maximum.</summary>
internal sealed class ConnectionCounter(RoomServerOptions options)
{
    private int count;

    public int Count => Volatile.Read(ref count);

    public bool TryEnter()
    {
        if (Interlocked.Increment(ref count) <= options.MaxConnections)
        {
            return true;
        }
        Interlocked.Decrement(ref count);
        return false;
    }

    public void Exit() => Interlocked.Decrement(ref count);
}
