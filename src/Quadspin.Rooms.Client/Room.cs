using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client;

/// <summary>The room this client is in, as of the last RoomClient.Service().</summary>
public sealed class Room
{
    private readonly RoomClient owner;
    private readonly Dictionary<int, string> names = [];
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
