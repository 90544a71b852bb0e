using Microsoft.AspNetCore.SignalR.Client;

namespace Quadspin.Rooms.Client;

/// <summary>
/// Tries again at once, then backs off up to a few seconds between tries, and gives up after the
/// window. The pause and the window run on the client's clock: the hub client is told to try at
/// once, and the next connect (<see cref="Transport.RoomSocketFactory"/>) waits out the pause first.
/// </summary>
internal sealed class ReconnectPolicy(TimeSpan window, TimeProvider clock) : IRetryPolicy
{
    private static readonly TimeSpan[] Steps =
        [TimeSpan.Zero, TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    private long lostAt;
    private long pause;

    public TimeSpan? NextRetryDelay(RetryContext retryContext)
    {
        if (retryContext.PreviousRetryCount == 0)
        {
            Volatile.Write(ref lostAt, clock.GetTimestamp());
        }
        TimeSpan left = window - clock.GetElapsedTime(Volatile.Read(ref lostAt));
        if (left <= TimeSpan.Zero)
        {
            return null;
        }
        TimeSpan step = Steps[(int)Math.Min(retryContext.PreviousRetryCount, Steps.Length - 1)];
        Volatile.Write(ref pause, (step < left ? step : left).Ticks);
        return TimeSpan.Zero;
    }

    /// <summary>The pause asked for before the next attempt, once; none before a first connect.</summary>
    public TimeSpan TakePause() => TimeSpan.FromTicks(Interlocked.Exchange(ref pause, 0));
}
