namespace Quadspin.Rooms.Client;

/// <summary>A player in the current room, known by its actor number.</summary>
public sealed record RoomPlayer(int ActorNumber, bool IsLocal);
