namespace Quadspin.Rooms.Protocol;

/// <summary>Messages the server pushes to a connected player.</summary>
public interface IRoomPeer
{
    /// <summary>You are now in this room, as this actor.</summary>
    Task JoinedRoom(RoomSnapshot room, int actorNumber, bool created);

    /// <summary>
    /// The token that gets this seat back after a lost connection, sent right after JoinedRoom
    /// and RejoinedRoom. Keep it private: whoever shows it takes the seat.
    /// </summary>
    Task RejoinTokenIssued(string rejoinToken);

    /// <summary>
    /// The room is full and its game begins: the game's identity (the same for every seat) and this
    /// seat's own secret, which together take the seat back in a room of the game's own should the
    /// server forget this one. Keep both private.
    /// </summary>
    Task GameIdentityIssued(string gameIdentity, string seatSecret);

    /// <summary>Back on a held seat, as the same actor; the events sent to it meanwhile follow, in order.</summary>
    Task RejoinedRoom(RoomSnapshot room, int actorNumber);

    /// <summary>Another player's connection was lost; its seat is held for it for a while.</summary>
    Task PlayerAway(int actorNumber, RoomSnapshot room);

    /// <summary>
    /// In a resumed game, right after RejoinedRoom: a seat whose player has not come back yet. It waits
    /// for a while; PlayerReturned follows when the player is back, PlayerLeft when the wait is over.
    /// </summary>
    Task PlayerAwaited(int actorNumber, RoomSnapshot room);

    /// <summary>A player whose seat was held is back.</summary>
    Task PlayerReturned(int actorNumber, RoomSnapshot room);

    /// <summary>You are no longer in a room (answer to a leave).</summary>
    Task LeftRoom();

    Task PlayerEntered(int actorNumber, RoomSnapshot room);

    Task PlayerLeft(int actorNumber, RoomSnapshot room);

    /// <summary>Another player's display name, as it set it (empty for none); only to clients that take names.</summary>
    Task PlayerNamed(int actorNumber, string name);

    /// <summary>Another player gave the game up; PlayerLeft follows. Only to clients that take names.</summary>
    Task PlayerResigned(int actorNumber);

    /// <summary>The room's flags changed.</summary>
    Task RoomUpdated(RoomSnapshot room);

    Task RoomEvent(int senderActorNumber, byte code, EventValue[] payload);

    /// <summary>
    /// A numbered event from another player, sent instead of RoomEvent to a client that numbers its
    /// own. Numbers count up from 1 per sender and seat; the same number may come again after a fault.
    /// </summary>
    Task NumberedRoomEvent(int senderActorNumber, long number, byte code, EventValue[] payload);

    /// <summary>
    /// The player <paramref name="receiverActorNumber"/> has the numbered events of
    /// <paramref name="senderActorNumber"/> (yours) up to <paramref name="upTo"/>.
    /// </summary>
    Task EventsDelivered(int receiverActorNumber, int senderActorNumber, long upTo);

    /// <summary>
    /// After a rejoin, where the seat stands: the last of your numbers the server relayed, and the
    /// last every other player has acknowledged. Send again what comes after the first.
    /// </summary>
    Task EventLedger(long relayed, long delivered);

    /// <summary>Something you asked was refused; only you hear of it.</summary>
    Task Refused(short code, string message);
}
