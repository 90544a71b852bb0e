namespace Quadspin.Rooms.Guards;

/// <summary>
/// One connection's token bucket, refilled from the clock when asked. Each connection
/// owns its bucket, so no request waits on another connection's: a shared partitioned
/// limiter, with one lock for every connection, halved the relay's throughput.
/// </summary>
internal sealed class RequestBucket(int perSecond, int burst, TimeProvider clock)
{
    private readonly Lock sync = new();
    private double tokens = burst;
    private long refilledAt = clock.GetTimestamp();

    public bool TryTake()
    {
        lock (sync)
        {
            long now = clock.GetTimestamp();
            tokens = Math.Min(burst, tokens + (now - refilledAt) * (double)perSecond / clock.TimestampFrequency);
            refilledAt = now;
            if (tokens < 1)
            {
                return false;
            }
            tokens--;
            return true;
        }
    }
}
