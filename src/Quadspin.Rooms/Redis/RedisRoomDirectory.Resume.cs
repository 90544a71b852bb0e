using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Redis;

/// <summary>
/// Nodes sharing Redis keep their rooms and held seats there, past the restart of any node, and
/// hand out no game identity: a game whose room is gone from Redis cannot be resumed.
/// </summary>
internal sealed partial class RedisRoomDirectory
{
    public Task<OperationResult> ResumeAsync(Player player, string? identity, string? seatSecret) =>
        Task.FromResult(OperationResult.Fail(ResultCodes.GAME_NOT_RESUMABLE, "Rooms shared through Redis are not resumed."));
}
