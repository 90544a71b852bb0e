namespace Quadspin.Rooms.Protocol;

/// <summary>
/// What a player may call on the server, as the hub implements it and the client calls it by
/// name. A call that answers gives an <see cref="OperationResult"/>; the others are sent with no
/// answer, and a refusal comes back as <see cref="IRoomPeer.Refused"/>.
/// </summary>
public interface IRoomHub
{
    /// <summary>A seat in a waiting room, if one waits.</summary>
    Task<OperationResult> JoinRandomRoom();

    /// <summary>A new room for this many players, with this player in it.</summary>
    Task<OperationResult> CreateRoom(int maxPlayers);

    /// <summary>The longest-waiting room of exactly this size, or a new one when none waits, in one step.</summary>
    Task<OperationResult> JoinOrCreateRoom(int maxPlayers);

    /// <summary>
    /// A new private room for this many players, with this player in it: random matchmaking never
    /// places anyone there; others come in by the code in its name (<see cref="FriendCodes"/>).
    /// </summary>
    Task<OperationResult> CreatePrivateRoom(int maxPlayers);

    /// <summary>A seat in the private room of this code; failed tries are limited per connection and per address.</summary>
    Task<OperationResult> JoinRoomByCode(string? code);

    /// <summary>Takes back a seat held since this player's connection was lost.</summary>
    Task<OperationResult> RejoinRoom(string? rejoinToken);

    /// <summary>
    /// Back in a game whose room the server has forgotten (a restart, or every seat past its grace):
    /// the identity and the seat's secret handed out when the room filled seat this player again as
    /// the same actor, in a room of that game's own that waits for the others.
    /// </summary>
    Task<OperationResult> ResumeGame(string? gameIdentity, string? seatSecret);

    Task<OperationResult> LeaveRoom(bool becomeInactive);

    /// <summary>Opens, closes, shows or hides the caller's room; a null flag stays as it is.</summary>
    Task<OperationResult> SetRoomFlags(string? roomName, bool? isOpen, bool? isVisible);

    /// <summary>
    /// This player's display name for the room's others (<see cref="PlayerNames"/>; empty for none),
    /// checked and passed on as <see cref="IRoomPeer.PlayerNamed"/>; the game sends it as each game begins.
    /// </summary>
    Task<OperationResult> SetPlayerName(string? name);

    /// <summary>Gives the game up: the room's others hear <see cref="IRoomPeer.PlayerResigned"/>, then that this player left.</summary>
    Task<OperationResult> Resign();

    /// <summary>
    /// After a game, asks for another in the same room. Once every player has asked, the room starts
    /// anew with the seats turned round: the next player in turn is its master, told as a creator is.
    /// </summary>
    Task<OperationResult> AskRematch();

    /// <summary>An event for the room's other players, in order.</summary>
    Task RaiseEvent(byte code, EventValue[]? payload);

    /// <summary>An event numbered by its sender, kept until the others acknowledge it.</summary>
    Task RaiseNumberedEvent(long number, byte code, EventValue[]? payload);

    /// <summary>The caller has a sender's numbered events up to this number.</summary>
    Task AcknowledgeEvents(int senderActorNumber, long upTo);
}
