namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// The rooms of one application and version. Its lock makes random join atomic:
/// a seat is taken under it, so no race can overfill a room.
/// </summary>
internal sealed class Lobby(LobbyKey key)
{
    private readonly LinkedList<Room> waiting = new();
    private readonly List<Room> rooms = [];

    public LobbyKey Key { get; } = key;

    public Lock Sync { get; } = new();

    public bool IsEmpty => rooms.Count == 0;

    /// <summary>Set, under the lock, when the lobby has left the directory; no room may join it after.</summary>
    public bool IsRetired { get; set; }

    public void Add(Room room)
    {
        rooms.Add(room);
        Refresh(room);
    }

    public void Remove(Room room)
    {
        rooms.Remove(room);
        if (room.WaitingNode is not null)
        {
            waiting.Remove(room.WaitingNode);
            room.WaitingNode = null;
        }
    }

    /// <summary>Puts a room in or out of the waiting queue after its seats or flags changed.</summary>
    public void Refresh(Room room)
    {
        bool joinable = room.IsJoinableAtRandom;
        if (joinable && room.WaitingNode is null)
        {
            room.WaitingNode = waiting.AddLast(room);
        }
        else if (!joinable && room.WaitingNode is not null)
        {
            waiting.Remove(room.WaitingNode);
            room.WaitingNode = null;
        }
    }

    /// <summary>The longest-waiting room a random join may enter, if any.</summary>
    public Room? FirstWaiting() => waiting.First?.Value;

    /// <summary>The longest-waiting room of exactly this size, if any.</summary>
    public Room? FirstWaiting(int maxPlayers)
    {
        for (LinkedListNode<Room>? node = waiting.First; node is not null; node = node.Next)
        {
            if (node.Value.MaxPlayers == maxPlayers)
            {
                return node.Value;
            }
        }
        return null;
    }

    public void CollectSummaries(List<RoomSummary> into)
    {
        foreach (Room room in rooms)
        {
            into.Add(room.Summary());
        }
    }
}
