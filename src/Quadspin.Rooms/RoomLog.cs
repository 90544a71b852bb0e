using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms;

/// <summary>
/// The server's log lines. Payload contents are never logged, identities only cleaned
/// and cut to their limit. What happens on every connection or refusal is Debug, so
/// a flood cannot fill the log; a dropped flooder is one Warning line with its count.
/// </summary>
internal static partial class RoomLog
{
    public static void Connected(ILogger logger, string connectionId, string appId, string appVersion)
    {
        if (logger.IsEnabled(LogLevel.Debug))
        {
            ConnectedLine(logger, connectionId, Identity(appId), Identity(appVersion));
        }
    }

    public static void RoomCreated(ILogger logger, string roomName, int maxPlayers, string appId, string appVersion)
    {
        if (logger.IsEnabled(LogLevel.Debug))
        {
            RoomCreatedLine(logger, roomName, maxPlayers, Identity(appId), Identity(appVersion));
        }
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "Connection {ConnectionId} closed")]
    public static partial void Disconnected(ILogger logger, string connectionId);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Connection refused: {Reason}")]
    public static partial void ConnectionRefused(ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Connection from {Address} refused: it already holds {Cap} connections")]
    public static partial void AddressAtCap(ILogger logger, string address, int cap);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Request from origin {Origin} refused")]
    public static partial void OriginRefused(ILogger logger, string origin);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {RoomName} made for a game of {Seats} the server had forgotten")]
    public static partial void GameRoomMade(ILogger logger, string roomName, int seats);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {RoomName} removed")]
    public static partial void RoomRemoved(ILogger logger, string roomName);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Refused {Method} from {ConnectionId}: {Reason}")]
    public static partial void Refused(ILogger logger, string method, string connectionId, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Rate limit refused {Method} from {ConnectionId}")]
    public static partial void RateLimited(ILogger logger, string method, string connectionId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {ConnectionId} dropped for flooding ({Refusals} refusals in a second)")]
    public static partial void DroppedForFlooding(ILogger logger, string connectionId, int refusals);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {ConnectionId} dropped at the gate ({Reason}) before the hub parsed it")]
    public static partial void DroppedAtTheGate(ILogger logger, string connectionId, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "A newcomer from {Address} waits {Wait} after its address flooded")]
    public static partial void FloodPenaltyWait(ILogger logger, string address, TimeSpan wait);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {ConnectionId}'s heartbeat failed")]
    public static partial void HeartbeatFailed(ILogger logger, string connectionId, Exception fault);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connections capped at {Cap} (open-file limit {Descriptors})")]
    public static partial void ConnectionCap(ILogger logger, long cap, long descriptors);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Connection {ConnectionId} opened for {AppId} version {AppVersion}")]
    private static partial void ConnectedLine(ILogger logger, string connectionId, string appId, string appVersion);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {RoomName} created for {MaxPlayers} players ({AppId} version {AppVersion})")]
    private static partial void RoomCreatedLine(ILogger logger, string roomName, int maxPlayers, string appId, string appVersion);

    private static string Identity(string text) => LogText.Clean(text, RoomLimits.MAX_IDENTITY_LENGTH);
}
