using Microsoft.AspNetCore.SignalR.Client;

namespace Quadspin.Rooms.Client;

/// <summary>Tries again at once, then backs off up to a few seconds between tries, and gives up after the window.</summary>
internal sealed class ReconnectPolicy(TimeSpan window) : IRetryPolicy
{
    private static readonly TimeSpan[] Steps =
        [TimeSpan.Zero, TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(500), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    public TimeSpan? NextRetryDelay(RetryContext retryContext)
    {
        TimeSpan left = window - retryContext.ElapsedTime;
        if (left <= TimeSpan.Zero)
        {
            return null;
        }
        TimeSpan step = Steps[(int)Math.Min(retryContext.PreviousRetryCount, Steps.Length - 1)];
        return step < left ? step : left;
    }
}
