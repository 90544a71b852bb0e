namespace Quadspin.Rooms.Client.Transport;

/// <summary>
/// Judges a line dead once nothing has come from the server for <paramref name="limit"/> (its pings
/// come well within it), on the client's clock, and then calls <paramref name="onSilent"/> once.
/// Each arrival only notes the time; a timer looks once a second, as the hub client's own judgement
/// does, so a server that pings on a coarse beat is not taken as lost between two pings.
/// </summary>
internal sealed class SilenceWatch : IDisposable
{
    private static readonly TimeSpan Beat = TimeSpan.FromSeconds(1);
    private readonly TimeProvider clock;
    private readonly TimeSpan limit;
    private readonly Action onSilent;
    private readonly ITimer timer;
    private long lastHeard;
    private int ended;

    public SilenceWatch(TimeProvider clock, TimeSpan limit, Action onSilent)
    {
        this.clock = clock;
        this.limit = limit;
        this.onSilent = onSilent;
        lastHeard = clock.GetTimestamp();
        timer = clock.CreateTimer(_ => Look(), null, Beat, Beat);
    }

    /// <summary>Something arrived from the server.</summary>
    public void Heard() => Volatile.Write(ref lastHeard, clock.GetTimestamp());

    public void Dispose()
    {
        Interlocked.Exchange(ref ended, 1);
        timer.Dispose();
    }

    private void Look()
    {
        if (clock.GetElapsedTime(Volatile.Read(ref lastHeard)) >= limit && Interlocked.Exchange(ref ended, 1) == 0)
        {
            timer.Dispose();
            onSilent();
        }
    }
}
