using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// A room of one lobby. Seats and flags change under the lobby lock; everything sent
/// to the room's players goes out under the room's gate, so each player sees the
/// room's messages in one order (joined before any event, left after the last one).
/// </summary>
internal sealed class Room(Lobby lobby, string name, int maxPlayers)
{
    private int nextActorNumber = 1;

    public Lobby Lobby { get; } = lobby;

    public string Name { get; } = name;

    public int MaxPlayers { get; } = maxPlayers;

    public bool IsOpen { get; set; } = true;

    public bool IsVisible { get; set; } = true;

    public int MasterActorNumber { get; set; }

    /// <summary>The hash of the identity of the game played here, once the room has filled; never the identity itself.</summary>
    public string? GameKey { get; set; }

    public List<Player> Members { get; } = [];

    /// <summary>The actors who asked for another game since the last began.</summary>
    public HashSet<int> RematchAsks { get; } = [];

    /// <summary>Seats promised to players on their way in.</summary>
    public int Reserved { get; set; }

    public SemaphoreSlim Gate { get; } = new(1, 1);

    /// <summary>This room's place in its lobby's queue of rooms waiting for players.</summary>
    public LinkedListNode<Room>? WaitingNode { get; set; }

    public bool IsEmpty => Members.Count == 0 && Reserved == 0;

    public bool IsJoinableAtRandom => IsOpen && IsVisible && Members.Count + Reserved < MaxPlayers;

    public int TakeActorNumber() => nextActorNumber++;

    public RoomSnapshot Snapshot()
    {
        int[] actors = new int[Members.Count];
        for (int i = 0; i < actors.Length; i++)
        {
            actors[i] = Members[i].ActorNumber;
        }
        return new RoomSnapshot(Name, MaxPlayers, IsOpen, IsVisible, MasterActorNumber, actors);
    }

    public RoomSummary Summary() =>
        new(Lobby.Key.AppId, Lobby.Key.AppVersion, Name, MaxPlayers, Members.Count, IsOpen, IsVisible, MasterActorNumber);
}
