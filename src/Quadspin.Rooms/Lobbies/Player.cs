using Microsoft.AspNetCore.SignalR;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>One connected player. Room fields change only under the lobby lock and the room gate.</summary>
internal sealed class Player(string connectionId, LobbyKey lobbyKey, RequestBucket requests)
{
    public string ConnectionId { get; } = connectionId;

    public LobbyKey LobbyKey { get; } = lobbyKey;

    public Room? Room { get; set; }

    public int ActorNumber { get; set; }

    /// <summary>Set once the connection has ended, so a join still in flight does not seat a ghost.</summary>
    public bool IsGone { get; set; }

    public RequestBucket Requests { get; } = requests;

    /// <summary>Where the server's messages to this player go; any two made for one connection are alike.</summary>
    public IRoomPeer? Peer { get; set; }

    /// <summary>The same connection for relayed events, sent with arguments boxed once (<see cref="EventArguments"/>).</summary>
    public IClientProxy? EventSink { get; set; }

    /// <summary>Ends the connection from the server's side, as when the shared directory is lost.</summary>
    public Action? Abort { get; init; }

    /// <summary>What gets this seat back after a lost connection; a new one with every seating.</summary>
    public string? RejoinToken { get; set; }

    /// <summary>This client numbers its events and acknowledges those it gets (NumberedRoomEvent instead of RoomEvent).</summary>
    public bool NumbersEvents { get; init; }

    /// <summary>The client asked for rejoin tokens and game identities; no other client is sent them.</summary>
    public bool TakesRejoinTokens { get; init; }

    /// <summary>The client takes the others' names and resignations; no other client is sent them.</summary>
    public bool TakesNames { get; init; }

    /// <summary>Sends the player its seat's rejoin token, if it asked for tokens.</summary>
    public Task GiveRejoinTokenAsync(IRoomPeer peer) =>
        TakesRejoinTokens && RejoinToken is string token ? peer.RejoinTokenIssued(token) : Task.CompletedTask;

    /// <summary>The seat's numbered events; a new one with every seating, passed on at a rejoin.</summary>
    public SeatLedger? Ledger { get; set; }

    /// <summary>Set while the connection is lost and the seat waits for the player's return.</summary>
    public SeatHold? Hold { get; set; }
}
