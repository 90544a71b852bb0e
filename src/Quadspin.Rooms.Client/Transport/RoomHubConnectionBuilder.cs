using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Quadspin.Rooms.Client.Transport;

/// <summary>The hub client as the game connects it to the room service.</summary>
public static class RoomHubConnectionBuilder
{
    /// <summary>
    /// A WebSocket straight to <paramref name="address"/>, with no negotiation and no hand-off of
    /// messages between threads (<see cref="RoomSocket"/>), speaking MessagePack. Each connect
    /// gives up after <paramref name="attemptTimeout"/>, when one is given.
    /// </summary>
    public static IHubConnectionBuilder Create(Uri address, TimeSpan? attemptTimeout = null) =>
        Create(address, new RoomSocketFactory(attemptTimeout));

    internal static IHubConnectionBuilder Create(Uri address, RoomSocketFactory sockets)
    {
        var builder = new HubConnectionBuilder();
        builder.Services.AddSingleton<EndPoint>(new UriEndPoint(address));
        builder.Services.AddSingleton<IConnectionFactory>(sockets);
        return builder.AddMessagePackProtocol();
    }
}
