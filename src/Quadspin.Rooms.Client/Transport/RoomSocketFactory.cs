/*
 * Unwraps the URI carried by a UriEndPoint and passes it to RoomSocket.ConnectAsync, whose
 * connection it returns; other endpoint types, null included, are refused with
 * NotSupportedException before a connection is tried.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Quadspin.Rooms.Client.Transport;

/// <summary>Opens a <see cref="RoomSocket"/> each time the hub client connects or reconnects.</summary>
internal sealed class RoomSocketFactory : IConnectionFactory
{
    public async ValueTask<ConnectionContext> ConnectAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        if (endpoint is not UriEndPoint address)
        {
            throw new NotSupportedException($"The room service is reached by its address, not {endpoint}.");
        }

        return await RoomSocket.ConnectAsync(address.Uri, cancellationToken);
    }
}
