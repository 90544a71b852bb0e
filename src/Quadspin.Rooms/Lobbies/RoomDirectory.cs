using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Hubs;
using Quadspin.Rooms.Metrics;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>All lobbies and rooms: matchmaking, leaving, room flags and event relay.</summary>
internal sealed partial class RoomDirectory(
    IHubContext<RoomHub, IRoomPeer> hub,
    IHubContext<RoomHub> events,
    RoomServerOptions options,
    RoomMetrics metrics,
    ILogger<RoomDirectory> logger)
    : IRoomDirectory
{
    private readonly ConcurrentDictionary<LobbyKey, Lobby> lobbies = new();
    private readonly ConcurrentDictionary<string, Room> roomsByName = new();

    public int RoomCount => roomsByName.Count;

    /// <summary>Lobbies with rooms in them; a lobby goes with its last room.</summary>
    public int LobbyCount => lobbies.Count;

    public Task<bool> IsReachableAsync() => Task.FromResult(true);

    public IReadOnlyList<RoomSummary> GetRooms()
    {
        var summaries = new List<RoomSummary>();
        foreach (Lobby lobby in lobbies.Values)
        {
            lock (lobby.Sync)
            {
                lobby.CollectSummaries(summaries);
            }
        }
        return summaries;
    }

    public async Task<OperationResult> JoinRandomAsync(Player player)
    {
        if (player.Room is not null)
        {
            return OperationResult.Fail(ResultCodes.ALREADY_IN_ROOM, "Already in a room.");
        }
        if (!lobbies.TryGetValue(player.LobbyKey, out Lobby? lobby))
        {
            return OperationResult.Fail(ResultCodes.NO_MATCH_FOUND, "No match found");
        }
        Room? room;
        lock (lobby.Sync)
        {
            room = lobby.FirstWaiting();
            if (room is null)
            {
                return OperationResult.Fail(ResultCodes.NO_MATCH_FOUND, "No match found");
            }
            room.Reserved++;
            lobby.Refresh(room);
        }
        return await AdmitAsync(room, player, created: false);
    }

    public async Task<OperationResult> CreateAsync(Player player, int maxPlayers)
    {
        if (player.Room is not null)
        {
            return OperationResult.Fail(ResultCodes.ALREADY_IN_ROOM, "Already in a room.");
        }
        if (maxPlayers is < 1 or > RoomLimits.MAX_PLAYERS_PER_ROOM)
        {
            return OperationResult.Fail(ResultCodes.INVALID_MAX_PLAYERS,
                $"A room holds 1 to {RoomLimits.MAX_PLAYERS_PER_ROOM} players, not {maxPlayers}.");
        }
        Room room = NewRoom(player, maxPlayers);
        Lobby lobby = room.Lobby;
        RoomLog.RoomCreated(logger, room.Name, maxPlayers, lobby.Key.AppId, lobby.Key.AppVersion);
        return await AdmitAsync(room, player, created: true);
    }

    /// <summary>Takes the player out of its room, if any; the others hear "player left".</summary>
    public async Task<OperationResult> LeaveAsync(Player player, bool answerPlayer, bool resigned = false)
    {
        while (true)
        {
            Room? room = player.Room;
            if (room is null)
            {
                if (answerPlayer)
                {
                    await PeerOf(player).LeftRoom();
                }
                return OperationResult.Ok;
            }
            await room.Gate.WaitAsync();
            try
            {
                if (player.Room != room)
                {
                    continue;
                }
                RoomSnapshot snapshot;
                bool removed;
                lock (room.Lobby.Sync)
                {
                    room.Members.Remove(player);
                    player.Room = null;
                    if (room.MasterActorNumber == player.ActorNumber)
                    {
                        room.MasterActorNumber = room.Members.Count > 0 ? room.Members[0].ActorNumber : 0;
                    }
                    removed = RemoveIfEmpty(room);
                    snapshot = room.Snapshot();
                }
                if (removed)
                {
                    roomsByName.TryRemove(room.Name, out _);
                    RoomLog.RoomRemoved(logger, room.Name);
                }
                if (answerPlayer)
                {
                    await PeerOf(player).LeftRoom();
                }
                foreach (Player other in room.Members)
                {
                    if (resigned && other.TakesNames && other.Hold is null)
                    {
                        await PeerOf(other).PlayerResigned(player.ActorNumber);
                    }
                    await PeerOf(other).PlayerLeft(player.ActorNumber, snapshot);
                }
                NoteGameDeparture(room, removed);
                if (!removed)
                {
                    _ = EndHoldsLeftAloneAsync(room);
                }
                return OperationResult.Ok;
            }
            finally
            {
                room.Gate.Release();
            }
        }
    }

    /// <summary>
    /// Marks a connection as ended and takes its player out of its room, unless the connection
    /// was lost mid-game (<paramref name="mayHoldSeat"/>): then the seat waits for its return.
    /// </summary>
    public async Task DepartAsync(Player player, bool mayHoldSeat = false)
    {
        if (player.RejoinToken is { } token)
        {
            seatedByToken.TryRemove(new KeyValuePair<string, Player>(token, player));
        }
        if (mayHoldSeat && await TryHoldSeatAsync(player))
        {
            return;
        }
        // Under the player's own lock, which a seating also takes: either the seating
        // came first and the leave below finds the player seated, or it sees IsGone.
        lock (player)
        {
            player.IsGone = true;
        }
        await LeaveAsync(player, answerPlayer: false);
    }

    public async Task<OperationResult> SetFlagsAsync(Player player, string? roomName, bool? isOpen, bool? isVisible)
    {
        Room? room = player.Room;
        if (room is null || room.Name != roomName)
        {
            return OperationResult.Fail(ResultCodes.NOT_YOUR_ROOM, "You can change only the room you are in.");
        }
        await room.Gate.WaitAsync();
        try
        {
            if (player.Room != room)
            {
                return OperationResult.Fail(ResultCodes.NOT_YOUR_ROOM, "You can change only the room you are in.");
            }
            RoomSnapshot snapshot;
            lock (room.Lobby.Sync)
            {
                room.IsOpen = isOpen ?? room.IsOpen;
                room.IsVisible = isVisible ?? room.IsVisible;
                room.Lobby.Refresh(room);
                snapshot = room.Snapshot();
            }
            foreach (Player member in room.Members)
            {
                await PeerOf(member).RoomUpdated(snapshot);
            }
            return OperationResult.Ok;
        }
        finally
        {
            room.Gate.Release();
        }
    }

    /// <summary>Passes an event to the other players of the sender's room, never back to the sender.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<OperationResult> RelayAsync(Player player, byte code, EventValue[]? payload, long number = 0)
    {
        Room? room = player.Room;
        if (room is null)
        {
            return OperationResult.Fail(ResultCodes.NOT_IN_ROOM, "You are not in a room.");
        }
        string? problem = PayloadRules.FindProblem(payload);
        if (problem is not null)
        {
            return OperationResult.Fail(ResultCodes.INVALID_PAYLOAD, problem);
        }
        await room.Gate.WaitAsync();
        try
        {
            if (player.Room != room)
            {
                return OperationResult.Fail(ResultCodes.NOT_IN_ROOM, "You are not in a room.");
            }
            // A number relayed already is a resend after a fault: the ledgers have it.
            if (number > 0 && player.Ledger?.TakeNumber(number) != true)
            {
                return OperationResult.Ok;
            }
            foreach (Player member in room.Members)
            {
                if (member == player)
                {
                    continue;
                }
                bool numbered = number > 0 && member.NumbersEvents && member.Ledger is not null;
                if (numbered)
                {
                    member.Ledger!.Keep(new NumberedEvent(player.ActorNumber, number, code, payload!));
                }
                if (member.Hold is { } hold)
                {
                    hold.Keep(player.ActorNumber, code, payload!, number);
                }
                else if (numbered)
                {
                    await PeerOf(member).NumberedRoomEvent(player.ActorNumber, number, code, payload!);
                }
                else
                {
                    IClientProxy sink = member.EventSink ??= events.Clients.Client(member.ConnectionId);
                    await sink.SendCoreAsync(RoomHubNames.ROOM_EVENT, EventArguments.For(player.ActorNumber, code, payload!));
                }
            }
            return OperationResult.Ok;
        }
        finally
        {
            room.Gate.Release();
        }
    }

    /// <summary>The player has the sender's numbered events up to a number: they are no longer kept for it, and the sender hears so.</summary>
    public async Task AcknowledgeAsync(Player player, int senderActorNumber, long upTo)
    {
        Room? room = player.Room;
        if (room is null)
        {
            return;
        }
        await room.Gate.WaitAsync();
        try
        {
            if (player.Room != room || player.Ledger is not { } ledger)
            {
                return;
            }
            ledger.Acknowledge(senderActorNumber, upTo);
            foreach (Player member in room.Members)
            {
                if (member.ActorNumber == senderActorNumber && member != player && member.Hold is null && member.NumbersEvents)
                {
                    await PeerOf(member).EventsDelivered(player.ActorNumber, senderActorNumber, upTo);
                }
            }
        }
        finally
        {
            room.Gate.Release();
        }
    }

    /// <summary>Seats a player on a reserved seat and tells it and the room, in that order.</summary>
    private async Task<OperationResult> AdmitAsync(Room room, Player player, bool created)
    {
        await room.Gate.WaitAsync();
        try
        {
            RoomSnapshot snapshot;
            bool removed = false;
            // The player's lock too, which a departure takes: see DepartAsync.
            lock (player)
            {
                lock (room.Lobby.Sync)
                {
                    room.Reserved--;
                    if (player.IsGone)
                    {
                        removed = RemoveIfEmpty(room);
                        snapshot = room.Snapshot();
                    }
                    else
                    {
                        player.ActorNumber = room.TakeActorNumber();
                        player.RejoinToken = NewRejoinToken();
                        player.Ledger = new SeatLedger(options.MaxHeldEvents);
                        player.Room = room;
                        room.Members.Add(player);
                        seatedByToken[player.RejoinToken] = player;
                        if (room.MasterActorNumber == 0)
                        {
                            room.MasterActorNumber = player.ActorNumber;
                        }
                        room.Lobby.Refresh(room);
                        snapshot = room.Snapshot();
                    }
                }
            }
            if (player.IsGone)
            {
                if (removed)
                {
                    roomsByName.TryRemove(room.Name, out _);
                    RoomLog.RoomRemoved(logger, room.Name);
                }
                return OperationResult.Fail(ResultCodes.INVALID_OPERATION, "The connection has ended.");
            }
            metrics.Seated();
            await PeerOf(player).JoinedRoom(snapshot, player.ActorNumber, created);
            await player.GiveRejoinTokenAsync(PeerOf(player));
            foreach (Player other in room.Members)
            {
                if (other != player)
                {
                    await PeerOf(other).PlayerEntered(player.ActorNumber, snapshot);
                }
            }
            await IssueGameIdentityAsync(room);
            return OperationResult.Ok;
        }
        finally
        {
            room.Gate.Release();
        }
    }

    /// <summary>A new room with the player's seat reserved, in the player's lobby (made if need be).</summary>
    private Room NewRoom(Player player, int maxPlayers, bool isPrivate = false)
    {
        while (true)
        {
            Lobby lobby = lobbies.GetOrAdd(player.LobbyKey, key => new Lobby(key));
            Room room;
            do
            {
                // A private room is hidden before its lobby sees it, so no random join can take it.
                room = new Room(lobby, isPrivate ? FriendCodes.NewRoomName() : NewRoomName(), maxPlayers)
                {
                    Reserved = 1,
                    IsVisible = !isPrivate,
                };
            }
            while (!roomsByName.TryAdd(room.Name, room));
            lock (lobby.Sync)
            {
                if (!lobby.IsRetired)
                {
                    lobby.Add(room);
                    return room;
                }
            }
            // The lobby emptied and went away between the lookup and the lock: use its successor.
            roomsByName.TryRemove(room.Name, out _);
        }
    }

    /// <summary>Takes the room out of its lobby when it is empty, or else lists it anew; true when it went. Under the lobby lock.</summary>
    private bool RemoveIfEmpty(Room room)
    {
        if (!room.IsEmpty)
        {
            room.Lobby.Refresh(room);
            return false;
        }
        RemoveFromLobby(room);
        return true;
    }

    /// <summary>Takes an empty room out of its lobby, and the lobby out of the directory once it holds none; under the lobby lock.</summary>
    private void RemoveFromLobby(Room room)
    {
        Lobby lobby = room.Lobby;
        lobby.Remove(room);
        if (lobby.IsEmpty)
        {
            lobby.IsRetired = true;
            lobbies.TryRemove(new KeyValuePair<LobbyKey, Lobby>(lobby.Key, lobby));
        }
    }

    /// <summary>The player's own proxy, made once: a relayed event then allocates no proxy of its own.</summary>
    private IRoomPeer PeerOf(Player player) => player.Peer ??= hub.Clients.Client(player.ConnectionId);

    private static string NewRoomName() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
}
