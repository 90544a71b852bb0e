using System.Net;
using Microsoft.AspNetCore.SignalR;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Hubs;

/// <summary>Games back after their room was forgotten, by the identity and seat secret handed out when the room filled.</summary>
internal sealed partial class RoomHub
{
    /// <summary>
    /// Back in a game whose room the server may have forgotten. A resume that names no seat counts
    /// as a wrong friend's code does, for the connection and its address, so identities cannot be walked.
    /// </summary>
    public Task<OperationResult> ResumeGame(string? gameIdentity, string? seatSecret) =>
        Refused(nameof(ResumeGame)) ?? Answer(nameof(ResumeGame), ResumeAsync(gameIdentity, seatSecret));

    private async Task<OperationResult> ResumeAsync(string? gameIdentity, string? seatSecret)
    {
        CodeTries.TryWindow mine = MyCodeTries();
        IPAddress? address = Context.GetHttpContext()?.Connection.RemoteIpAddress;
        if (!codeTries.MayTry(mine, address))
        {
            return TooManyCodes;
        }
        OperationResult result = await directory.ResumeAsync(Player, gameIdentity, seatSecret);
        if (result.Code == ResultCodes.GAME_NOT_RESUMABLE)
        {
            codeTries.Failed(mine, address);
        }
        return result;
    }
}
