using Microsoft.Extensions.Logging;

namespace Quadspin.Rooms;

/// <summary>The server's log lines. Payload contents are never logged.</summary>
internal static partial class RoomLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {ConnectionId} opened for {AppId} version {AppVersion}")]
    public static partial void Connected(ILogger logger, string connectionId, string appId, string appVersion);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {ConnectionId} closed")]
    public static partial void Disconnected(ILogger logger, string connectionId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection refused: {Reason}")]
    public static partial void ConnectionRefused(ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {RoomName} created for {MaxPlayers} players ({AppId} version {AppVersion})")]
    public static partial void RoomCreated(ILogger logger, string roomName, int maxPlayers, string appId, string appVersion);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {RoomName} removed")]
    public static partial void RoomRemoved(ILogger logger, string roomName);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused {Method} from {ConnectionId}: {Reason}")]
    public static partial void Refused(ILogger logger, string method, string connectionId, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Rate limit refused {Method} from {ConnectionId}")]
    public static partial void RateLimited(ILogger logger, string method, string connectionId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {ConnectionId} dropped for flooding ({Refusals} refusals in a second)")]
    public static partial void DroppedForFlooding(ILogger logger, string connectionId, int refusals);
}
