namespace Quadspin.RoomLoad;

/// <summary>One room's exchange: a budget of events passed back and forth, one in flight at a time.</summary>
internal sealed class RelayGame(int events)
{
    private int remaining = events;

    public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Counts a delivered event; true while the exchange should go on.</summary>
    public bool Delivered()
    {
        if (Interlocked.Decrement(ref remaining) > 0)
        {
            return true;
        }
        Done.TrySetResult();
        return false;
    }
}
