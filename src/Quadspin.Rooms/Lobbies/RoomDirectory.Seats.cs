using System.Collections.Concurrent;
using System.Security.Cryptography;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>Join-or-create for matchmaking without strays, and seats held for players who lost their connection.</summary>
internal sealed partial class RoomDirectory
{
    private readonly ConcurrentDictionary<string, SeatHold> holds = new(StringComparer.Ordinal);
    // Seated players by their rejoin token, so a client that notices a dead line before the server
    // does can take its seat back at once.
    private readonly ConcurrentDictionary<string, Player> seatedByToken = new(StringComparer.Ordinal);

    /// <summary>
    /// Joins the longest-waiting room of exactly this size or, when there is none, makes one,
    /// in one step under the lobby's lock: two players who search at once always meet.
    /// </summary>
    public async Task<OperationResult> JoinOrCreateAsync(Player player, int maxPlayers)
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
        Lobby lobby;
        Room? room;
        bool created = false;
        while (true)
        {
            lobby = lobbies.GetOrAdd(player.LobbyKey, key => new Lobby(key));
            lock (lobby.Sync)
            {
                // The lobby emptied and went away between the lookup and the lock: use its successor.
                if (lobby.IsRetired)
                {
                    continue;
                }
                room = lobby.FirstWaiting(maxPlayers);
                if (room is not null)
                {
                    room.Reserved++;
                    lobby.Refresh(room);
                }
                else
                {
                    do
                    {
                        room = new Room(lobby, NewRoomName(), maxPlayers) { Reserved = 1 };
                    }
                    while (!roomsByName.TryAdd(room.Name, room));
                    lobby.Add(room);
                    created = true;
                }
                break;
            }
        }
        if (created)
        {
            RoomLog.RoomCreated(logger, room.Name, maxPlayers, lobby.Key.AppId, lobby.Key.AppVersion);
        }
        return await AdmitAsync(room, player, created);
    }

    /// <summary>
    /// A lost connection of a player with company in its room keeps the seat for the grace
    /// period; the others hear that the player is away. False when there is nothing to hold.
    /// </summary>
    private async Task<bool> TryHoldSeatAsync(Player player)
    {
        Room? room = player.Room;
        if (room is null || options.SeatGracePeriod <= TimeSpan.Zero || player.RejoinToken is not { } token)
        {
            return false;
        }
        SeatHold hold;
        RoomSnapshot snapshot;
        await room.Gate.WaitAsync();
        try
        {
            lock (room.Lobby.Sync)
            {
                if (player.Hold is not null)
                {
                    return true;
                }
                // Company held too still counts: when both lines drop, both may come back.
                if (player.Room != room || !room.Members.Exists(m => m != player))
                {
                    return false;
                }
                player.IsGone = true;
                hold = new SeatHold(player, room, token, options.MaxHeldEvents);
                player.Hold = hold;
                snapshot = room.Snapshot();
            }
            holds[token] = hold;
            foreach (Player other in room.Members)
            {
                if (other.Hold is null)
                {
                    await PeerOf(other).PlayerAway(player.ActorNumber, snapshot);
                }
            }
        }
        finally
        {
            room.Gate.Release();
        }
        metrics.SeatHeld();
        _ = ExpireAsync(hold);
        return true;
    }

    private async Task ExpireAsync(SeatHold hold)
    {
        await Task.WhenAny(Task.Delay(hold.Lasts ?? options.SeatGracePeriod, options.Clock, hold.Returned.Token), hold.Overflowed.Task);
        if (hold.Returned.IsCancellationRequested || !holds.TryRemove(new KeyValuePair<string, SeatHold>(hold.Token, hold)))
        {
            return;
        }
        await LeaveAsync(hold.Player, answerPlayer: false);
    }

    /// <summary>Held seats with nobody left to play against are given up, so the room goes.</summary>
    private async Task EndHoldsLeftAloneAsync(Room room)
    {
        SeatHold[] alone;
        lock (room.Lobby.Sync)
        {
            if (room.Members.Count == 0 || !room.Members.TrueForAll(m => m.Hold is not null))
            {
                return;
            }
            alone = [.. room.Members.Select(m => m.Hold!)];
        }
        foreach (SeatHold hold in alone)
        {
            if (holds.TryRemove(new KeyValuePair<string, SeatHold>(hold.Token, hold)))
            {
                hold.Returned.Cancel();
                await LeaveAsync(hold.Player, answerPlayer: false);
            }
        }
    }

    /// <summary>
    /// Puts a new connection on the seat its token holds, as the same actor, and delivers the
    /// events kept for the seat, in order, before anything sent after.
    /// </summary>
    public async Task<OperationResult> RejoinAsync(Player player, string? token)
    {
        if (player.Room is not null)
        {
            return OperationResult.Fail(ResultCodes.ALREADY_IN_ROOM, "Already in a room.");
        }
        if (token is not null && !holds.ContainsKey(token) && seatedByToken.TryGetValue(token, out Player? live)
            && live != player && live.LobbyKey == player.LobbyKey && live.RejoinToken == token
            && await TryHoldSeatAsync(live))
        {
            // The old line is dead but not yet noticed here: its seat is held now and taken at once.
            seatedByToken.TryRemove(new KeyValuePair<string, Player>(token, live));
            live.Abort?.Invoke();
        }
        if (token is null || !holds.TryGetValue(token, out SeatHold? hold) || hold.Player.LobbyKey != player.LobbyKey
            || !holds.TryRemove(new KeyValuePair<string, SeatHold>(token, hold)))
        {
            return SeatNotHeld;
        }
        hold.Returned.Cancel();
        Room room = hold.Room;
        Player away = hold.Player;
        bool giveUp = false;
        await room.Gate.WaitAsync();
        try
        {
            RoomSnapshot snapshot;
            lock (room.Lobby.Sync)
            {
                int seat = room.Members.IndexOf(away);
                if (seat < 0 || player.IsGone || hold.HasOverflowed)
                {
                    giveUp = seat >= 0;
                    return SeatNotHeld;
                }
                player.ActorNumber = away.ActorNumber;
                player.Room = room;
                player.RejoinToken = NewRejoinToken();
                player.Ledger = away.Ledger;
                room.Members[seat] = player;
                seatedByToken[player.RejoinToken] = player;
                if (room.MasterActorNumber == 0)
                {
                    room.MasterActorNumber = player.ActorNumber;
                }
                away.Room = null;
                away.Hold = null;
                snapshot = room.Snapshot();
            }
            metrics.Rejoined();
            IRoomPeer peer = PeerOf(player);
            await peer.RejoinedRoom(snapshot, player.ActorNumber);
            await player.GiveRejoinTokenAsync(peer);
            if (player.NumbersEvents && player.Ledger is { } ledger)
            {
                // Numbered events relayed into the dead line before the loss was noticed come again too.
                await peer.EventLedger(ledger.LastRelayed, DeliveredFrom(room, player));
                foreach (NumberedEvent kept in ledger.Undelivered)
                {
                    await peer.NumberedRoomEvent(kept.SenderActorNumber, kept.Number, kept.Code, kept.Payload);
                }
            }
            foreach (HeldEvent held in hold.Events)
            {
                if (held.Number == 0 || !player.NumbersEvents)
                {
                    await peer.RoomEvent(held.SenderActorNumber, held.Code, held.Payload);
                }
            }
            foreach (Player other in room.Members)
            {
                if (other != player && other.Hold is null)
                {
                    await PeerOf(other).PlayerReturned(player.ActorNumber, snapshot);
                }
                else if (other != player && other.Hold is { Awaited: true })
                {
                    await peer.PlayerAwaited(other.ActorNumber, snapshot);
                }
                else if (other != player)
                {
                    // Back before the others: they are away, as it would have heard had it stayed.
                    await peer.PlayerAway(other.ActorNumber, snapshot);
                }
            }
            return OperationResult.Ok;
        }
        finally
        {
            room.Gate.Release();
            if (giveUp)
            {
                _ = LeaveAsync(away, answerPlayer: false);
            }
        }
    }

    /// <summary>The last of the player's numbers every other player of the room has acknowledged.</summary>
    private static long DeliveredFrom(Room room, Player player)
    {
        long delivered = long.MaxValue;
        foreach (Player other in room.Members)
        {
            if (other != player)
            {
                delivered = Math.Min(delivered, other.Ledger?.AcknowledgedFrom(player.ActorNumber) ?? 0);
            }
        }
        return delivered == long.MaxValue ? 0 : delivered;
    }

    private static OperationResult SeatNotHeld { get; } =
        OperationResult.Fail(ResultCodes.SEAT_NOT_HELD, "No seat is held for this token.");

    private static string NewRejoinToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
