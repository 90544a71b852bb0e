namespace Quadspin.Rooms.Client;

/// <summary>
/// What the room client tells the game. Every method is called from RoomClient.Service()
/// on the game's thread, never from the network. Implement only the ones you need.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>Connected to the room server and in no room yet: time to look for a match.</summary>
    void OnConnectedToServer() { }

    /// <summary>The connection has ended for good; RoomClient.LastDisconnectCause says why.</summary>
    void OnDisconnected(string reason) { }

    /// <summary>The line dropped mid-game; the client is coming back on its own. OnRejoinedRoom or OnDisconnected follows.</summary>
    void OnConnectionInterrupted() { }

    /// <summary>Back on the held seat as the same actor; the events sent meanwhile follow, in order.</summary>
    void OnRejoinedRoom() { }

    /// <summary>
    /// The server had forgotten the room (a restart, or every seat past its grace): back in a room of
    /// this game's own as the same actor, with the events not yet acknowledged sent again. Each
    /// player not back yet follows as OnWaitingForPlayer, then OnPlayerReturned once it is back.
    /// </summary>
    void OnResumedGame() { }

    /// <summary>In a resumed game, a player not back yet; its seat waits for it for a while, then it leaves.</summary>
    void OnWaitingForPlayer(RoomPlayer player) { }

    /// <summary>Another player's line dropped; the room holds its seat for a while.</summary>
    void OnPlayerAway(RoomPlayer player) { }

    /// <summary>A player whose seat was held is back.</summary>
    void OnPlayerReturned(RoomPlayer player) { }

    /// <summary>No open room was waiting (code 32760 "No match found"), or the join was refused.</summary>
    void OnJoinRandomFailed(short returnCode, string message) { }

    void OnCreateRoomFailed(short returnCode, string message) { }

    /// <summary>No seat by that friend's code: unknown (32755), full or closed (32756), or too many wrong codes (32764).</summary>
    void OnJoinByCodeFailed(short returnCode, string message) { }

    /// <summary>This client made the room it is now in; OnJoinedRoom follows.</summary>
    void OnCreatedRoom() { }

    /// <summary>In a room now, found or created; CurrentRoom and IsMasterClient are up to date.</summary>
    void OnJoinedRoom() { }

    /// <summary>The server confirmed that this client left its room.</summary>
    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(RoomPlayer player) { }

    void OnPlayerLeftRoom(RoomPlayer player) { }

    void OnMasterClientSwitched(RoomPlayer newMasterClient) { }

    /// <summary>Another player of the room gave its name, checked by the rule both ends keep; empty for none.</summary>
    void OnPlayerNamed(RoomPlayer player, string name) { }

    /// <summary>A name from the wire that breaks the rule (a hostile server or peer): not kept, with the reason.</summary>
    void OnPlayerNameRefused(RoomPlayer player, string reason) { }

    /// <summary>Another player gave the game up; OnPlayerLeftRoom follows.</summary>
    void OnPlayerResigned(RoomPlayer player) { }

    /// <summary>The server refused something this client asked (a bad event, too many requests, ...).</summary>
    void OnRequestRefused(short returnCode, string message) { }
}
