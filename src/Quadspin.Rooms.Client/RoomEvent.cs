namespace Quadspin.Rooms.Client;

/// <summary>
/// A game event from another player of the room. Payload elements are exactly the
/// int, float and string values the sender raised.
/// </summary>
public sealed record RoomEvent(byte Code, object?[] Payload, int SenderActorNumber);
