namespace Quadspin.Rooms;

/// <summary>A read-only view of one room, for tests and operators.</summary>
public sealed record RoomSummary(
    string AppId,
    string AppVersion,
    string Name,
    int MaxPlayers,
    int PlayerCount,
    bool IsOpen,
    bool IsVisible,
    int MasterActorNumber);
