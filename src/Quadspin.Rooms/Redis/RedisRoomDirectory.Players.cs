using Microsoft.AspNetCore.SignalR;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Protocol;
using StackExchange.Redis;

namespace Quadspin.Rooms.Redis;

/// <summary>The players of a game: names to the room's group of those who take them, and another game once all asked.</summary>
internal sealed partial class RedisRoomDirectory
{
    private static OperationResult NoRematch { get; } = OperationResult.Fail(ResultCodes.NO_REMATCH,
        "Another game needs every player of a full room here.");

    public async Task<OperationResult> NameAsync(Player player, string name)
    {
        RedisPlayerState state = StateOf(player);
        await state.Turn.WaitAsync();
        try
        {
            if (state.Seat is not { } seat)
            {
                return NotInRoom;
            }
            await hub.Clients.GroupExcept(seat.NamesGroup, player.ConnectionId).PlayerNamed(seat.Actor, name);
            return OperationResult.Ok;
        }
        finally
        {
            state.Turn.Release();
        }
    }

    /// <summary>Whichever node takes the last ask tells every seat, wherever it is: the seats themselves stay as they are.</summary>
    public async Task<OperationResult> RematchAsync(Player player)
    {
        RedisPlayerState state = StateOf(player);
        await state.Turn.WaitAsync();
        try
        {
            if (state.Seat is not { } seat)
            {
                return NotInRoom;
            }
            RedisResult[] reply = await RunAsync(DirectoryScripts.REMATCH, seat.Keys, [seat.Room, seat.Actor, seat.ConnectionId, seat.Node]);
            switch (ScriptReplies.Status(reply))
            {
                case "none":
                    return NoRematch;
                case "asked":
                    return OperationResult.Ok;
            }
            int master = (int)reply[1];
            int count = (int)reply[2];
            var seats = new (int Actor, string Connection)[count];
            for (int i = 0; i < count; i++)
            {
                seats[i] = ((int)reply[3 + 2 * i], (string)reply[4 + 2 * i]!);
            }
            RoomSnapshot snapshot = ScriptReplies.Snapshot(seat.Room, reply, 3 + 2 * count);
            string masterConnection = Array.Find(seats, s => s.Actor == master).Connection;
            await hub.Clients.Client(masterConnection).JoinedRoom(snapshot, master, created: true);
            foreach ((int actor, string connection) in seats)
            {
                if (actor != master)
                {
                    await hub.Clients.Client(connection).JoinedRoom(snapshot, actor, created: false);
                    await hub.Clients.Client(masterConnection).PlayerEntered(actor, snapshot);
                }
            }
            await IssueGameIdentityAsync(seat, [.. seats.Select(s => s.Actor)]);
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
}
