using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Protocol;
using StackExchange.Redis;

namespace Quadspin.Rooms.Redis;

/// <summary>Departures, seats held in Redis for players who lost their connection, and seats released for dead nodes.</summary>
internal sealed partial class RedisRoomDirectory
{
    private readonly ConcurrentDictionary<string, CancellationTokenSource> holdTimers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RedisSeat> releaseLater = new();

    /// <summary>
    /// A lost connection with company in its room keeps its seat for the grace period, in Redis, so
    /// the player may come back through any node; anything else leaves the room.
    /// </summary>
    public async Task DepartAsync(Player player, bool mayHoldSeat = false)
    {
        RedisPlayerState state = StateOf(player);
        await state.Turn.WaitAsync();
        RedisSeat? seat = state.Seat;
        try
        {
            state.IsGone = true;
            state.Seat = null;
            seated.TryRemove(player.ConnectionId, out _);
            if (seat is null)
            {
                return;
            }
            if (mayHoldSeat && options.SeatGracePeriod > TimeSpan.Zero && player.RejoinToken is { } token
                && await TryHoldAsync(seat, token))
            {
                return;
            }
            await ReleaseAsync(seat, seat.ConnectionId);
        }
        catch (Exception unreachable) when (FailedOnRedis(unreachable))
        {
            // Given up once Redis answers again, so the opponent is not left waiting for a ghost.
            releaseLater.Enqueue(seat!);
            RedisLog.Failed(logger, unreachable.Message);
        }
        finally
        {
            state.Turn.Release();
        }
    }

    public async Task<OperationResult> RejoinAsync(Player player, string? token)
    {
        RedisPlayerState state = StateOf(player);
        await state.Turn.WaitAsync();
        try
        {
            if (state.Seat is not null)
            {
                return OperationResult.Fail(ResultCodes.ALREADY_IN_ROOM, "Already in a room.");
            }
            // The token becomes part of a key name: only the server's own form is looked up.
            if (token is null || state.IsGone || !IsTokenForm(token))
            {
                return SeatNotHeld;
            }
            string lobby = node.Keys.Lobby(player.LobbyKey);
            await AnnounceLobbyAsync(lobby);
            RedisResult[] reply = await RunAsync(DirectoryScripts.REJOIN, [lobby], [token, player.ConnectionId, node.Id]);
            if (ScriptReplies.Status(reply) != "ok")
            {
                return SeatNotHeld;
            }
            if (holdTimers.TryRemove(token, out CancellationTokenSource? timer))
            {
                timer.Cancel();
            }
            var seat = new RedisSeat(lobby, (string)reply[1]!, (int)reply[2], player.ConnectionId, node.Id);
            int kept = (int)reply[3];
            string[] audience = ScriptReplies.Audience(reply, 4 + kept, out int next);
            RoomSnapshot snapshot = ScriptReplies.Snapshot(seat.Room, reply, next);
            state.Seat = seat;
            seated[player.ConnectionId] = player;
            metrics.Rejoined();
            player.RejoinToken = NewRejoinToken();
            IRoomPeer peer = hub.Clients.Client(player.ConnectionId);
            await peer.RejoinedRoom(snapshot, seat.Actor);
            await peer.RejoinTokenIssued(player.RejoinToken);
            for (int i = 0; i < kept; i++)
            {
                (int sender, byte code, EventValue[] payload, long number) = HeldEvents.Read((byte[])reply[4 + i]!);
                await (number > 0 && player.NumbersEvents
                    ? peer.NumberedRoomEvent(sender, number, code, payload)
                    : peer.RoomEvent(sender, code, payload));
            }
            await hub.Groups.AddToGroupAsync(player.ConnectionId, seat.GroupOf(player));
            await hub.Clients.Clients(audience).PlayerReturned(seat.Actor, snapshot);
            await SettleAsync(seat, peer);
            return OperationResult.Ok;
        }
        catch (Exception unreachable) when (FailedOnRedis(unreachable))
        {
            return Unreachable(unreachable);
        }
        finally
        {
            state.Turn.Release();
        }
    }

    /// <summary>
    /// Gives up every seat a dead node held, one at a time; the rooms' other players hear "player left".
    /// Returns how many were released.
    /// </summary>
    public async Task<int> ReleaseNodeAsync(string deadNode)
    {
        int released = 0;
        foreach (RedisValue lobby in await node.Database.SetMembersAsync(node.Keys.LobbiesOf(deadNode)))
        {
            string lobbyKey = (string)lobby!;
            RedisValue entry;
            while (!(entry = await node.Database.SetPopAsync(LobbyKeys.SeatsOf(lobbyKey, deadNode))).IsNull)
            {
                string text = (string)entry!;
                int bar = text.LastIndexOf('|');
                var seat = new RedisSeat(lobbyKey, text[..bar], int.Parse(text[(bar + 1)..], System.Globalization.CultureInfo.InvariantCulture), "", deadNode);
                await ReleaseAsync(seat, "");
                released++;
            }
        }
        await node.Database.KeyDeleteAsync(node.Keys.LobbiesOf(deadNode));
        return released;
    }

    /// <summary>Seats whose release failed while Redis was away, tried again now that it answers.</summary>
    public async Task ReleaseLeftoversAsync()
    {
        while (releaseLater.TryPeek(out RedisSeat? seat))
        {
            await ReleaseAsync(seat, seat.ConnectionId);
            releaseLater.TryDequeue(out _);
        }
    }

    private async Task<bool> TryHoldAsync(RedisSeat seat, string token)
    {
        RedisResult[] reply = await RunAsync(DirectoryScripts.HOLD, seat.Keys,
            [seat.Room, seat.Actor, seat.ConnectionId, seat.Node, token, HoldLifetimeMs]);
        if (ScriptReplies.Status(reply) != "held")
        {
            return false;
        }
        metrics.SeatHeld();
        var timer = new CancellationTokenSource();
        holdTimers[token] = timer;
        string[] audience = ScriptReplies.Audience(reply, 1, out int next);
        await hub.Clients.Clients(audience).PlayerAway(seat.Actor, ScriptReplies.Snapshot(seat.Room, reply, next));
        _ = ExpireAsync(seat, token, timer);
        return true;
    }

    /// <summary>A held seat nobody came back for is given up; the script finds nothing if it was taken back.</summary>
    private async Task ExpireAsync(RedisSeat seat, string token, CancellationTokenSource timer)
    {
        try
        {
            await Task.Delay(options.SeatGracePeriod, options.Clock, timer.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        holdTimers.TryRemove(new KeyValuePair<string, CancellationTokenSource>(token, timer));
        try
        {
            await ReleaseAsync(seat, seat.ConnectionId);
        }
        catch (Exception unreachable) when (FailedOnRedis(unreachable))
        {
            releaseLater.Enqueue(seat);
        }
    }

    private static bool IsTokenForm(string token) => token.Length == 32 && token.All(char.IsAsciiHexDigitLower);

    private static OperationResult SeatNotHeld { get; } =
        OperationResult.Fail(ResultCodes.SEAT_NOT_HELD, "No seat is held for this token.");
}
