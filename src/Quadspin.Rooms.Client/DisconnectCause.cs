namespace Quadspin.Rooms.Client;

/// <summary>Why the connection ended, so the game can say what happened.</summary>
public enum DisconnectCause
{
    /// <summary>This client closed it.</summary>
    ClosedByClient,

    /// <summary>The server could not be reached: refused, unknown host, or the handshake was refused.</summary>
    ConnectFailed,

    /// <summary>The server did not answer within the connect timeout.</summary>
    ConnectTimedOut,

    /// <summary>An open connection was lost and could not be brought back.</summary>
    ConnectionLost,

    /// <summary>The connection came back but the room no longer held this player's seat.</summary>
    SeatLost,
}
