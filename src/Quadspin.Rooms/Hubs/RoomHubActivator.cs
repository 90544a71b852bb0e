using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Metrics;

namespace Quadspin.Rooms.Hubs;

/// <summary>
/// Makes the hub for each call from the server's single services. The framework's own
/// activator is a per-call scoped service, which gives every relayed event a scope's table.
/// </summary>
internal sealed class RoomHubActivator(IRoomDirectory directory, RoomServerOptions options, RoomMetrics metrics,
    CodeTries codeTries, ILogger<RoomHub> logger)
    : IHubActivator<RoomHub>
{
    public RoomHub Create() => new(directory, options, metrics, codeTries, logger);

    public void Release(RoomHub hub) => hub.Dispose();
}
