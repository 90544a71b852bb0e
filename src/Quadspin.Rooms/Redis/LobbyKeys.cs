using Quadspin.Rooms.Lobbies;

namespace Quadspin.Rooms.Redis;

/// <summary>
/// Names in Redis. A lobby's keys share one hash tag made of the application identity and version,
/// each after its length, so no lobby's name can ever spell another's, or the start of another's.
/// </summary>
internal sealed class LobbyKeys(string prefix)
{
    public string Prefix { get; } = prefix;

    public string Lobby(LobbyKey key) => $"{Prefix}:{{{key.AppId.Length}:{key.AppId}/{key.AppVersion.Length}:{key.AppVersion}}}";

    /// <summary>The SignalR group of a room: its events reach the room's players on every node.</summary>
    public static string Group(string lobby, string room) => $"{lobby}:room:{room}";

    /// <summary>The set of every node that has announced itself.</summary>
    public string Nodes => $"{Prefix}:nodes";

    /// <summary>Present while the node is alive; it expires when the node stops refreshing it.</summary>
    public string Alive(string node) => $"{Prefix}:alive:{node}";

    /// <summary>The lobbies where a node has seated players, for releasing its seats should it die.</summary>
    public string LobbiesOf(string node) => $"{Prefix}:lobbies:{node}";

    /// <summary>Taken by the one node that releases a dead node's seats.</summary>
    public string Release(string node) => $"{Prefix}:release:{node}";

    public static string SeatsOf(string lobby, string node) => $"{lobby}:n:{node}";

    /// <summary>A match pattern for every room's options, in every lobby.</summary>
    public string AllRooms => $"{Prefix}:{{*}}:r:*";
}
