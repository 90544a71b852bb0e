using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Hubs;

/// <summary>The players of a game: their names, a resignation, and another game in the same room.</summary>
internal sealed partial class RoomHub
{
    public Task<OperationResult> SetPlayerName(string? name)
    {
        if (Refused(nameof(SetPlayerName)) is { } refused)
        {
            return refused;
        }
        // Checked here as the client checks it, so a hostile client cannot hand the others a name the game would not show.
        if (PlayerNames.FindProblem(name) is string problem)
        {
            return Answer(nameof(SetPlayerName), Task.FromResult(OperationResult.Fail(ResultCodes.INVALID_NAME, problem)));
        }
        return Answer(nameof(SetPlayerName), directory.NameAsync(Player, PlayerNames.Clean(name)));
    }

    public Task<OperationResult> Resign() =>
        Refused(nameof(Resign)) ?? Answer(nameof(Resign), directory.LeaveAsync(Player, answerPlayer: true, resigned: true));

    public Task<OperationResult> AskRematch() =>
        Refused(nameof(AskRematch)) ?? Answer(nameof(AskRematch), directory.RematchAsync(Player));
}
