using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Hubs;

namespace Quadspin.Rooms.Stopping;

/// <summary>
/// A node on its way out. First it says so (its health answers 503 and newcomers are turned away) and
/// goes on serving for <see cref="RoomServerOptions.DrainNotice"/>, so the load balancer takes it out
/// before anyone has to come back. Then every player is sent off: on nodes sharing Redis with a close
/// that asks the client to reconnect, its seat held in Redis for its return through another node; alone
/// in memory, a player in a game is asked to reconnect too, since its game resumes on the node that
/// starts again in this one's place, and a player with no game yet gets a plain close.
/// </summary>
internal sealed class NodeDrain(RoomServerOptions options, ILogger<NodeDrain> logger)
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);
    private readonly ConcurrentDictionary<ConnectionContext, byte> open = new();
    private readonly Lock sync = new();
    private Task? draining;

    public bool IsDraining => Volatile.Read(ref draining) is not null;

    /// <summary>A hub connection past the door, sent off at the drain.</summary>
    public void Track(ConnectionContext connection) => open.TryAdd(connection, 0);

    public void Forget(ConnectionContext connection) => open.TryRemove(connection, out _);

    /// <summary>Starts the drain once; every caller waits for the same one.</summary>
    public Task DrainAsync()
    {
        lock (sync)
        {
            return draining ??= RunAsync();
        }
    }

    private async Task RunAsync()
    {
        bool shared = !string.IsNullOrWhiteSpace(options.Redis);
        StopLog.Draining(logger, open.Count, options.DrainNotice.TotalSeconds);
        await Task.Delay(options.DrainNotice);
        foreach (ConnectionContext connection in open.Keys)
        {
            SendOff(connection, shared);
        }
        DateTime giveUp = DateTime.UtcNow + options.DrainWait;
        while (!open.IsEmpty && DateTime.UtcNow < giveUp)
        {
            await Task.Delay(Poll);
        }
        StopLog.Drained(logger, open.Count);
    }

    private static void SendOff(ConnectionContext connection, bool shared)
    {
        // SignalR answers a close asked for this way with "closed, reconnect", which the client obeys
        // at once; the hub sees a lost line and holds the seat.
        bool inAGame = RoomHub.PlayerOf(connection.Items)?.Room?.GameKey is not null;
        if ((shared || inAGame) && connection.Features.Get<IConnectionLifetimeNotificationFeature>() is { } lifetime)
        {
            lifetime.RequestClose();
            return;
        }
        // "Closed, do not reconnect": the player hears the server went away instead of trying for a while.
        if (RoomHub.PlayerOf(connection.Items)?.Abort is { } abort)
        {
            abort();
            return;
        }
        connection.Abort();
    }
}
