using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>The players of a game: names passed on, and another game in the same room once all asked.</summary>
internal sealed partial class RoomDirectory
{
    private static readonly OperationResult NoRematch = OperationResult.Fail(ResultCodes.NO_REMATCH,
        "Another game needs every player of a full room here.");

    public async Task<OperationResult> NameAsync(Player player, string name)
    {
        Room? room = player.Room;
        if (room is null)
        {
            return OperationResult.Fail(ResultCodes.NOT_IN_ROOM, "You are not in a room.");
        }
        await room.Gate.WaitAsync();
        try
        {
            if (player.Room != room)
            {
                return OperationResult.Fail(ResultCodes.NOT_IN_ROOM, "You are not in a room.");
            }
            foreach (Player member in room.Members)
            {
                if (member != player && member.TakesNames && member.Hold is null)
                {
                    await PeerOf(member).PlayerNamed(player.ActorNumber, name);
                }
            }
            return OperationResult.Ok;
        }
        finally
        {
            room.Gate.Release();
        }
    }

    public async Task<OperationResult> RematchAsync(Player player)
    {
        Room? room = player.Room;
        if (room is null)
        {
            return OperationResult.Fail(ResultCodes.NOT_IN_ROOM, "You are not in a room.");
        }
        await room.Gate.WaitAsync();
        try
        {
            Player master;
            Player[] members;
            RoomSnapshot snapshot;
            lock (room.Lobby.Sync)
            {
                if (player.Room != room || room.MaxPlayers < 2 || room.Members.Count < room.MaxPlayers
                    || room.Members.Exists(member => member.Hold is not null))
                {
                    return NoRematch;
                }
                room.RematchAsks.Add(player.ActorNumber);
                if (!room.Members.TrueForAll(member => room.RematchAsks.Contains(member.ActorNumber)))
                {
                    return OperationResult.Ok;
                }
                room.RematchAsks.Clear();
                members = [.. room.Members.OrderBy(member => member.ActorNumber)];
                // The seat after the master's takes the master's place, so the colours go round.
                int at = Array.FindIndex(members, member => member.ActorNumber == room.MasterActorNumber);
                master = members[(at + 1) % members.Length];
                room.MasterActorNumber = master.ActorNumber;
                foreach (Player member in members)
                {
                    member.Ledger = new SeatLedger(options.MaxHeldEvents);
                }
                // The game that ended is over: a new one gets an identity of its own.
                if (room.GameKey is { } key)
                {
                    gamesByKey.TryRemove(new KeyValuePair<string, Room>(key, room));
                    room.GameKey = null;
                }
                snapshot = room.Snapshot();
            }
            await PeerOf(master).JoinedRoom(snapshot, master.ActorNumber, created: true);
            foreach (Player member in members)
            {
                if (member != master)
                {
                    await PeerOf(member).JoinedRoom(snapshot, member.ActorNumber, created: false);
                    await PeerOf(master).PlayerEntered(member.ActorNumber, snapshot);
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
}
