using Microsoft.Extensions.Logging;

namespace Quadspin.Rooms.Redis;

internal static partial class RedisLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "Redis is out of reach ({Reason}); players in rooms are disconnected and joins refused")]
    public static partial void Lost(ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Redis is reachable again")]
    public static partial void Restored(ILogger logger);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Node {Node} stopped answering; took over {Seats} of its seats as held seats")]
    public static partial void NodeAdopted(ILogger logger, string node, int seats);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A Redis operation failed: {Reason}")]
    public static partial void Failed(ILogger logger, string reason);
}
