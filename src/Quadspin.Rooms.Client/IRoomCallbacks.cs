namespace Quadspin.Rooms.Client;

/// <summary>
/// What the room client tells the game. Every method is called from RoomClient.Service()
/// on the game's thread, never from the network. Implement only the ones you need.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>Connected to the room server and in no room yet: time to look for a match.</summary>
    void OnConnectedToServer() { }

    void OnDisconnected(string reason) { }

    /// <summary>No open room was waiting (code 32760 "No match found"), or the join was refused.</summary>
    void OnJoinRandomFailed(short returnCode, string message) { }

    void OnCreateRoomFailed(short returnCode, string message) { }

    /// <summary>This client made the room it is now in; OnJoinedRoom follows.</summary>
    void OnCreatedRoom() { }

    /// <summary>In a room now, found or created; CurrentRoom and IsMasterClient are up to date.</summary>
    void OnJoinedRoom() { }

    /// <summary>The server confirmed that this client left its room.</summary>
    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(RoomPlayer player) { }

    void OnPlayerLeftRoom(RoomPlayer player) { }

    void OnMasterClientSwitched(RoomPlayer newMasterClient) { }

    /// <summary>The server refused something this client asked (a bad event, too many requests, ...).</summary>
    void OnRequestRefused(short returnCode, string message) { }
}
