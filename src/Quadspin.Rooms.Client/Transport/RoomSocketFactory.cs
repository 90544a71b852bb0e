using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quadspin.Rooms.Client.Transport;

/// <summary>
/// Opens a <see cref="RoomSocket"/> each time the hub client connects or reconnects. An attempt
/// that is not through in <paramref name="attemptTimeout"/> is given up, so that a connect stuck
/// behind a dead line (the kernel backs off its retries for minutes) makes way for a fresh one.
/// A reconnect first waits out the pause its <paramref name="pacing"/> asked for, and each line
/// is judged dead after <paramref name="serverTimeout"/> of silence; all of it on <paramref name="clock"/>.
/// </summary>
internal sealed class RoomSocketFactory(TimeSpan? attemptTimeout, TimeProvider? clock = null, ReconnectPolicy? pacing = null,
    TimeSpan? serverTimeout = null) : IConnectionFactory
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    public async ValueTask<ConnectionContext> ConnectAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        if (endpoint is not UriEndPoint address)
        {
            throw new NotSupportedException($"The room service is reached by its address, not {endpoint}.");
        }
        if (pacing?.TakePause() is { } pause && pause > TimeSpan.Zero)
        {
            await Task.Delay(pause, clock, cancellationToken);
        }
        if (attemptTimeout is not { } limit)
        {
            return await RoomSocket.ConnectAsync(address.Uri, Watch(), cancellationToken);
        }

        using var giveUp = new CancellationTokenSource(limit, clock);
        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, giveUp.Token);
        try
        {
            return await RoomSocket.ConnectAsync(address.Uri, Watch(), attempt.Token);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"The room service did not answer within {limit.TotalSeconds:0.#} s.");
        }
    }

    private Func<Action, SilenceWatch>? Watch() =>
        serverTimeout is { } limit ? onSilent => new SilenceWatch(clock, limit, onSilent) : null;
}
