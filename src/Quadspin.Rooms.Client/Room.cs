using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client;

/// <summary>The room this client is in, as of the last RoomClient.Service().</summary>
public sealed class Room
{
    private readonly RoomClient owner;
    // A room of a few seats hears a name early at most once a seat; past this a server is not trusted.
    private const int MOST_HELD_NAMES = 8;

    private readonly Dictionary<int, string> names = [];
    // Names heard for players not yet in the room: across nodes a name can overtake its player's entry.
    private readonly Dictionary<int, string?> heldNames = [];
    private RoomPlayer[] players = [];

    internal Room(RoomClient owner, RoomSnapshot snapshot, int localActorNumber)
    {
        this.owner = owner;
        Name = snapshot.Name;
        MaxPlayers = snapshot.MaxPlayers;
        LocalActorNumber = localActorNumber;
        Apply(snapshot);
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => players.Length;

    public bool IsOpen { get; private set; }

    public bool IsVisible { get; private set; }

    public int MasterActorNumber { get; private set; }

    public IReadOnlyList<RoomPlayer> Players => players;

    internal int LocalActorNumber { get; }

    /// <summary>The name another player of this room gave, checked; null when it gave none or a bad one.</summary>
    public string? NameOf(int actorNumber) => names.TryGetValue(actorNumber, out string? name) && name.Length > 0 ? name : null;

    internal void SetName(int actorNumber, string? name)
    {
        if (name is null)
        {
            names.Remove(actorNumber);
        }
        else
        {
            names[actorNumber] = name;
        }
    }

    /// <summary>Keeps a name for a player not yet here, until it enters; false when too many wait.</summary>
    internal bool HoldName(int actorNumber, string? name)
    {
        if (!heldNames.ContainsKey(actorNumber) && heldNames.Count >= MOST_HELD_NAMES)
        {
            return false;
        }
        heldNames[actorNumber] = name;
        return true;
    }

    /// <summary>The name heard for this player before it entered, taken once.</summary>
    internal bool TakeHeldName(int actorNumber, out string? name) => heldNames.Remove(actorNumber, out name);

    internal bool Has(int actorNumber) => Array.Exists(players, player => player.ActorNumber == actorNumber);

    /// <summary>Opens or closes the room to joiners. Sent to the server; false when that cannot be done now.</summary>
    public bool SetOpen(bool isOpen)
    {
        if (!owner.SendRoomFlags(this, isOpen, null))
        {
            return false;
        }
        IsOpen = isOpen;
        return true;
    }

    /// <summary>Shows or hides the room from random join. Sent to the server; false when that cannot be done now.</summary>
    public bool SetVisible(bool isVisible)
    {
        if (!owner.SendRoomFlags(this, null, isVisible))
        {
            return false;
        }
        IsVisible = isVisible;
        return true;
    }

    internal void Apply(RoomSnapshot snapshot)
    {
        IsOpen = snapshot.IsOpen;
        IsVisible = snapshot.IsVisible;
        MasterActorNumber = snapshot.MasterActorNumber;
        players = Array.ConvertAll(snapshot.ActorNumbers, actor => new RoomPlayer(actor, actor == LocalActorNumber));
    }
}
