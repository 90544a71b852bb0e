using System.Net;
using Microsoft.AspNetCore.SignalR;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Hubs;

/// <summary>Private rooms: made with a friend's code in their name, and joined by it.</summary>
internal sealed partial class RoomHub
{
    private static readonly object CodeTriesItem = new();

    private static readonly OperationResult TooManyCodes = OperationResult.Fail(ResultCodes.RATE_LIMITED,
        "Too many wrong codes; wait a minute.");

    public Task<OperationResult> CreatePrivateRoom(int maxPlayers) =>
        Refused(nameof(CreatePrivateRoom)) ?? Answer(nameof(CreatePrivateRoom), directory.CreatePrivateAsync(Player, maxPlayers));

    public Task<OperationResult> JoinRoomByCode(string? code) =>
        Refused(nameof(JoinRoomByCode)) ?? Answer(nameof(JoinRoomByCode), JoinByCodeAsync(code));

    private async Task<OperationResult> JoinByCodeAsync(string? code)
    {
        CodeTries.TryWindow mine = MyCodeTries();
        IPAddress? address = Context.GetHttpContext()?.Connection.RemoteIpAddress;
        if (!codeTries.MayTry(mine, address))
        {
            return TooManyCodes;
        }
        OperationResult result = FriendCodes.RoomNameFor(code) is string room
            ? await directory.JoinByCodeAsync(Player, room)
            : OperationResult.Fail(ResultCodes.UNKNOWN_CODE, "That is not a game's code.");
        if (result.Code is ResultCodes.UNKNOWN_CODE or ResultCodes.ROOM_FULL)
        {
            codeTries.Failed(mine, address);
        }
        return result;
    }

    private CodeTries.TryWindow MyCodeTries()
    {
        if (Context.Items.TryGetValue(CodeTriesItem, out object? kept) && kept is CodeTries.TryWindow window)
        {
            return window;
        }
        CodeTries.TryWindow fresh = codeTries.ForConnection();
        Context.Items[CodeTriesItem] = fresh;
        return fresh;
    }
}
