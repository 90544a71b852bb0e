using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quadspin.Rooms.Lines;

/// <summary>
/// Once a second, every open line runs what its hub asked to hear: a ping to a client sent nothing
/// for a while, and the check that drops a client silent past its timeout.
/// </summary>
internal sealed class LineHeartbeat : IDisposable
{
    private readonly ILogger<LineHeartbeat> logger;
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<SocketLine, byte> open = new();
    private readonly Timer timer;
    private int beating;

    public LineHeartbeat(ILogger<LineHeartbeat> logger)
    {
        this.logger = logger;
        timer = new Timer(static state => ((LineHeartbeat)state!).BeatAll(), this, Period, Period);
    }

    public void Add(SocketLine line) => open.TryAdd(line, 0);

    public void Remove(SocketLine line) => open.TryRemove(line, out _);

    public void Dispose() => timer.Dispose();

    private void BeatAll()
    {
        // A beat that runs long is not stacked on by the next.
        if (Interlocked.Exchange(ref beating, 1) == 1)
        {
            return;
        }
        try
        {
            // Walked in place: the keys' snapshot would copy every open line each second.
            foreach ((SocketLine line, _) in open)
            {
                try
                {
                    line.Beat();
                }
                catch (Exception fault)
                {
                    // One line's fault must not stop the beat for the others, nor the node.
                    RoomLog.HeartbeatFailed(logger, line.ConnectionId, fault);
                }
            }
        }
        finally
        {
            Volatile.Write(ref beating, 0);
        }
    }
}
