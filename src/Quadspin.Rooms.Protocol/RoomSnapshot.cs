using MessagePack;

namespace Quadspin.Rooms.Protocol;

/// <summary>Everything a player in a room knows about it at one moment.</summary>
[MessagePackObject]
public sealed record RoomSnapshot(
    [property: Key(0)] string Name,
    [property: Key(1)] int MaxPlayers,
    [property: Key(2)] bool IsOpen,
    [property: Key(3)] bool IsVisible,
    [property: Key(4)] int MasterActorNumber,
    [property: Key(5)] int[] ActorNumbers);
