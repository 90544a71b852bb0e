using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lobbies;

/// <summary>Private rooms, found by the friend's code in their name and never by matchmaking.</summary>
internal sealed partial class RoomDirectory
{
    public async Task<OperationResult> CreatePrivateAsync(Player player, int maxPlayers)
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
        Room room = NewRoom(player, maxPlayers, isPrivate: true);
        RoomLog.RoomCreated(logger, room.Name, maxPlayers, room.Lobby.Key.AppId, room.Lobby.Key.AppVersion);
        return await AdmitAsync(room, player, created: true);
    }

    public async Task<OperationResult> JoinByCodeAsync(Player player, string roomName)
    {
        if (player.Room is not null)
        {
            return OperationResult.Fail(ResultCodes.ALREADY_IN_ROOM, "Already in a room.");
        }
        // A code is the room's own: another game's, or another version's, is not found.
        if (!roomsByName.TryGetValue(roomName, out Room? room) || room.Lobby.Key != player.LobbyKey)
        {
            return UnknownCode;
        }
        lock (room.Lobby.Sync)
        {
            if (room.IsEmpty)
            {
                return UnknownCode;
            }
            if (!room.IsOpen || room.Members.Count + room.Reserved >= room.MaxPlayers)
            {
                return OperationResult.Fail(ResultCodes.ROOM_FULL, "That game has all its players.");
            }
            room.Reserved++;
            room.Lobby.Refresh(room);
        }
        return await AdmitAsync(room, player, created: false);
    }

    private static OperationResult UnknownCode => OperationResult.Fail(ResultCodes.UNKNOWN_CODE, "No game has that code.");
}
