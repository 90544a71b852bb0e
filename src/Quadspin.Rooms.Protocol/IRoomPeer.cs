namespace Quadspin.Rooms.Protocol;

/// <summary>Messages the server pushes to a connected player.</summary>
public interface IRoomPeer
{
    /// <summary>You are now in this room, as this actor.</summary>
    Task JoinedRoom(RoomSnapshot room, int actorNumber, bool created);

    /// <summary>You are no longer in a room (answer to a leave).</summary>
    Task LeftRoom();

    Task PlayerEntered(int actorNumber, RoomSnapshot room);

    Task PlayerLeft(int actorNumber, RoomSnapshot room);

    /// <summary>The room's flags changed.</summary>
    Task RoomUpdated(RoomSnapshot room);

    Task RoomEvent(int senderActorNumber, byte code, EventValue[] payload);

    /// <summary>Something you asked was refused; only you hear of it.</summary>
    Task Refused(short code, string message);
}
