namespace Quadspin.Rooms.Lobbies;

/// <summary>Counts a connection's refusals per second so a client that keeps flooding can be dropped.</summary>
internal sealed class FloodGuard
{
    private long windowStart;
    private int refusals;

    /// <summary>Records one refusal and returns how many fell in the current second.</summary>
    public int CountRefusal()
    {
        long now = Environment.TickCount64;
        lock (this)
        {
            if (now - windowStart >= 1000)
            {
                windowStart = now;
                refusals = 0;
            }
            return ++refusals;
        }
    }
}
