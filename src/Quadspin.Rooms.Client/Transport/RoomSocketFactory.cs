using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quadspin.Rooms.Client.Transport;

/// <summary>
/// Opens a <see cref="RoomSocket"/> each time the hub client connects or reconnects. An attempt
/// that is not through in <paramref name="attemptTimeout"/> is given up, so that a connect stuck
/// behind a dead line (the kernel backs off its retries for minutes) makes way for a fresh one.
/// </summary>
internal sealed class RoomSocketFactory(TimeSpan? attemptTimeout) : IConnectionFactory
{
    public async ValueTask<ConnectionContext> ConnectAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        if (endpoint is not UriEndPoint address)
        {
            throw new NotSupportedException($"The room service is reached by its address, not {endpoint}.");
        }
        if (attemptTimeout is not { } limit)
        {
            return await RoomSocket.ConnectAsync(address.Uri, cancellationToken);
        }

        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        attempt.CancelAfter(limit);
        try
        {
            return await RoomSocket.ConnectAsync(address.Uri, attempt.Token);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"The room service did not answer within {limit.TotalSeconds:0.#} s.");
        }
    }
}
