using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client.Inbox;

/// <summary>
/// Something that happened on the network, waiting for the game's next Service().
/// Generation tells which connection it came from, so news of an old one is dropped.
/// </summary>
internal abstract record InboundMessage(int Generation);

internal sealed record ConnectedMessage(int Generation) : InboundMessage(Generation);

internal sealed record DisconnectedMessage(int Generation, DisconnectCause Cause, string Reason) : InboundMessage(Generation);

/// <summary>The line dropped; the connection is trying to come back.</summary>
internal sealed record InterruptedMessage(int Generation) : InboundMessage(Generation);

/// <summary>Back on a seat as the same actor; Resumed when the server had forgotten the room and gave the game one of its own.</summary>
internal sealed record RejoinedRoomMessage(int Generation, RoomSnapshot Room, int ActorNumber, bool Resumed = false) : InboundMessage(Generation);

/// <summary>In a resumed game, a player not back yet.</summary>
internal sealed record PlayerAwaitedMessage(int Generation, int ActorNumber, RoomSnapshot Room) : InboundMessage(Generation);

internal sealed record PlayerAwayMessage(int Generation, int ActorNumber, RoomSnapshot Room) : InboundMessage(Generation);

internal sealed record PlayerReturnedMessage(int Generation, int ActorNumber, RoomSnapshot Room) : InboundMessage(Generation);

internal sealed record JoinedRoomMessage(int Generation, RoomSnapshot Room, int ActorNumber, bool Created) : InboundMessage(Generation);

internal sealed record JoinFailedMessage(int Generation, bool WasCreate, short Code, string Message, bool ByCode = false)
    : InboundMessage(Generation);

internal sealed record LeftRoomMessage(int Generation) : InboundMessage(Generation);

internal sealed record PlayerEnteredMessage(int Generation, int ActorNumber, RoomSnapshot Room) : InboundMessage(Generation);

internal sealed record PlayerLeftMessage(int Generation, int ActorNumber, RoomSnapshot Room) : InboundMessage(Generation);

/// <summary>Another player's name as the wire brought it, not yet checked.</summary>
internal sealed record PlayerNamedMessage(int Generation, int ActorNumber, string? Name) : InboundMessage(Generation);

internal sealed record PlayerResignedMessage(int Generation, int ActorNumber) : InboundMessage(Generation);

internal sealed record RoomUpdatedMessage(int Generation, RoomSnapshot Room) : InboundMessage(Generation);

/// <summary>A game event; Number is the sender's count for it, 0 when the sender does not number.</summary>
internal sealed record RoomEventMessage(int Generation, int SenderActorNumber, byte Code, EventValue[] Payload, long Number = 0)
    : InboundMessage(Generation);

/// <summary>Another player has this client's numbered events up to UpTo.</summary>
internal sealed record DeliveredMessage(int Generation, int ReceiverActorNumber, int SenderActorNumber, long UpTo) : InboundMessage(Generation);

/// <summary>After a rejoin: how far the others have this client's numbered events.</summary>
internal sealed record LedgerMessage(int Generation, long Relayed, long Delivered) : InboundMessage(Generation);

internal sealed record RefusedMessage(int Generation, short Code, string Message) : InboundMessage(Generation);
