namespace Quadspin.Rooms.Protocol;

/// <summary>Names on the wire: the hub path, its query keys and its methods.</summary>
public static class RoomHubNames
{
    public const string HUB_PATH = "/rooms";
    public const string APP_ID_QUERY = "app";
    public const string APP_VERSION_QUERY = "version";
    /// <summary>Set to 1 by a client that numbers its game events and acknowledges those it gets.</summary>
    public const string NUMBERED_QUERY = "numbered";
    /// <summary>Set to 1 by a client that takes rejoin tokens and game identities; no other client is sent them.</summary>
    public const string REJOIN_QUERY = "rejoin";
    /// <summary>Set to 1 by a client that takes the other players' names and resignations; no other client is sent them.</summary>
    public const string PLAYERS_QUERY = "players";

    // The server's methods and the client's callbacks, by the names of the two contracts.
    public const string JOIN_RANDOM_ROOM = nameof(IRoomHub.JoinRandomRoom);
    public const string CREATE_ROOM = nameof(IRoomHub.CreateRoom);
    public const string LEAVE_ROOM = nameof(IRoomHub.LeaveRoom);
    public const string SET_ROOM_FLAGS = nameof(IRoomHub.SetRoomFlags);
    public const string RAISE_EVENT = nameof(IRoomHub.RaiseEvent);
    public const string JOIN_OR_CREATE_ROOM = nameof(IRoomHub.JoinOrCreateRoom);
    public const string REJOIN_ROOM = nameof(IRoomHub.RejoinRoom);
    public const string RAISE_NUMBERED_EVENT = nameof(IRoomHub.RaiseNumberedEvent);
    public const string ACKNOWLEDGE_EVENTS = nameof(IRoomHub.AcknowledgeEvents);
    public const string CREATE_PRIVATE_ROOM = nameof(IRoomHub.CreatePrivateRoom);
    public const string JOIN_ROOM_BY_CODE = nameof(IRoomHub.JoinRoomByCode);
    public const string RESUME_GAME = nameof(IRoomHub.ResumeGame);
    public const string SET_PLAYER_NAME = nameof(IRoomHub.SetPlayerName);
    public const string RESIGN = nameof(IRoomHub.Resign);
    public const string ASK_REMATCH = nameof(IRoomHub.AskRematch);

    public const string JOINED_ROOM = nameof(IRoomPeer.JoinedRoom);
    public const string LEFT_ROOM = nameof(IRoomPeer.LeftRoom);
    public const string PLAYER_ENTERED = nameof(IRoomPeer.PlayerEntered);
    public const string PLAYER_LEFT = nameof(IRoomPeer.PlayerLeft);
    public const string ROOM_UPDATED = nameof(IRoomPeer.RoomUpdated);
    public const string ROOM_EVENT = nameof(IRoomPeer.RoomEvent);
    public const string REFUSED = nameof(IRoomPeer.Refused);
    public const string REJOIN_TOKEN_ISSUED = nameof(IRoomPeer.RejoinTokenIssued);
    public const string REJOINED_ROOM = nameof(IRoomPeer.RejoinedRoom);
    public const string PLAYER_AWAY = nameof(IRoomPeer.PlayerAway);
    public const string PLAYER_RETURNED = nameof(IRoomPeer.PlayerReturned);
    public const string NUMBERED_ROOM_EVENT = nameof(IRoomPeer.NumberedRoomEvent);
    public const string EVENTS_DELIVERED = nameof(IRoomPeer.EventsDelivered);
    public const string EVENT_LEDGER = nameof(IRoomPeer.EventLedger);
    public const string GAME_IDENTITY_ISSUED = nameof(IRoomPeer.GameIdentityIssued);
    public const string PLAYER_AWAITED = nameof(IRoomPeer.PlayerAwaited);
    public const string PLAYER_NAMED = nameof(IRoomPeer.PlayerNamed);
    public const string PLAYER_RESIGNED = nameof(IRoomPeer.PlayerResigned);

    /// <summary>The hub address for a service address, identity and version.</summary>
    public static Uri HubUri(string serviceAddress, string appId, string appVersion, bool numbered = false, bool rejoins = false,
        bool players = false)
    {
        var builder = new UriBuilder(new Uri(new Uri(serviceAddress), HUB_PATH))
        {
            Query = $"{APP_ID_QUERY}={Uri.EscapeDataString(appId)}&{APP_VERSION_QUERY}={Uri.EscapeDataString(appVersion)}"
                + (numbered ? $"&{NUMBERED_QUERY}=1" : "")
                + (rejoins ? $"&{REJOIN_QUERY}=1" : "")
                + (players ? $"&{PLAYERS_QUERY}=1" : ""),
        };
        return builder.Uri;
    }
}
