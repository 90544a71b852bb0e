using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>
/// Where rooms are kept and changed: in this process's memory (one node), or in Redis shared by
/// several nodes. The hub talks to this and nothing else, so every rule holds for both.
/// </summary>
internal interface IRoomDirectory
{
    /// <summary>Rooms as the node counts them for its health answer: all of them in memory, those with a player on this node in Redis.</summary>
    int RoomCount { get; }

    /// <summary>Lobbies with rooms, as the node counts them: all of them in memory, those this node has used in Redis.</summary>
    int LobbyCount { get; }

    /// <summary>A copy of every room as it is now.</summary>
    IReadOnlyList<RoomSummary> GetRooms();

    /// <summary>Whether the directory can seat anyone right now; the node's health says so to a load balancer.</summary>
    Task<bool> IsReachableAsync();

    Task<OperationResult> JoinRandomAsync(Player player);

    Task<OperationResult> CreateAsync(Player player, int maxPlayers);

    Task<OperationResult> JoinOrCreateAsync(Player player, int maxPlayers);

    /// <summary>A new room that random matchmaking never offers, named with a fresh friend's code.</summary>
    Task<OperationResult> CreatePrivateAsync(Player player, int maxPlayers);

    /// <summary>A seat in the private room of this name, in the player's lobby: unknown, full or closed is refused.</summary>
    Task<OperationResult> JoinByCodeAsync(Player player, string roomName);

    Task<OperationResult> RejoinAsync(Player player, string? token);

    /// <summary>Seats the player again in a game whose room may be forgotten, by the game's identity and its seat's secret.</summary>
    Task<OperationResult> ResumeAsync(Player player, string? identity, string? seatSecret);

    /// <summary>Out of the room at once; a <paramref name="resigned"/> player's others hear so before they hear it left.</summary>
    Task<OperationResult> LeaveAsync(Player player, bool answerPlayer, bool resigned = false);

    /// <summary>Passes the player's checked display name (empty for none) to the room's others that take names.</summary>
    Task<OperationResult> NameAsync(Player player, string name);

    /// <summary>
    /// The player asks for another game in its room. Once every player of a full room has asked, with
    /// none away, the room starts anew: the master's seat passes on to the next actor, who is told
    /// JoinedRoom as a creator, then PlayerEntered; the others JoinedRoom as joiners.
    /// </summary>
    Task<OperationResult> RematchAsync(Player player);

    Task DepartAsync(Player player, bool mayHoldSeat = false);

    Task<OperationResult> SetFlagsAsync(Player player, string? roomName, bool? isOpen, bool? isVisible);

    /// <summary>
    /// Passes an event on; done at once, with no task of its own, when nothing had to wait. A
    /// <paramref name="number"/> above 0 is the sender's own count: a number relayed before is dropped.
    /// </summary>
    ValueTask<OperationResult> RelayAsync(Player player, byte code, EventValue[]? payload, long number = 0);

    /// <summary>The player has the sender's numbered events up to <paramref name="upTo"/>; the sender hears so.</summary>
    Task AcknowledgeAsync(Player player, int senderActorNumber, long upTo);
}
