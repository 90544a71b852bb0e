using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Lobbies;

namespace Quadspin.Rooms.Hubs;

/// <summary>
/// Makes the hub for each call from the server's single services. The framework's own
/// activator is a per-call scoped service, which gives every relayed event a scope's table.
/// </summary>
internal sealed class RoomHubActivator(IRoomDirectory directory, RoomServerOptions options, ILogger<RoomHub> logger)
    : IHubActivator<RoomHub>
{
    public RoomHub Create() => new(directory, options, logger);

    public void Release(RoomHub hub) => hub.Dispose();
}
