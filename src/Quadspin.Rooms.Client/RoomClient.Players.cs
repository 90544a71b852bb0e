using Quadspin.Rooms.Client.Inbox;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client;

/// <summary>
/// The players of a game: this player's name for the others, theirs as they come (checked by the rule
/// the server keeps, so a hostile server or peer cannot put a bad one on the screen), resigning, and
/// asking for another game in the same room.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>
    /// Gives the room's others this player's name (empty for none). Refused here with the reason, and
    /// never sent, when it breaks <see cref="PlayerNames"/>; NOT_IN_ROOM outside a room.
    /// </summary>
    public OperationResult SetPlayerName(string? name)
    {
        if (PlayerNames.FindProblem(name) is string problem)
        {
            return OperationResult.Fail(ResultCodes.INVALID_NAME, problem);
        }
        if (!CanAskInRoom())
        {
            return OperationResult.Fail(ResultCodes.NOT_IN_ROOM, "You are not in a room.");
        }
        AskAndReport(RoomHubNames.SET_PLAYER_NAME, [PlayerNames.Clean(name)]);
        return OperationResult.Ok;
    }

    /// <summary>
    /// Gives the game up and leaves the room: the others hear that this player resigned, then that it
    /// left. OnLeftRoom follows. False when not in a room or the line is down.
    /// </summary>
    public bool Resign()
    {
        if (!CanAskInRoom())
        {
            return false;
        }
        connection!.ForgetSeat();
        CurrentRoom = null;
        LocalActorNumber = 0;
        ResetNumbering();
        leavesUnanswered++;
        connection.Post(hub => Ask(hub, RoomHubNames.RESIGN, []));
        return true;
    }

    /// <summary>
    /// Asks for another game in this room. Once every player has asked, OnJoinedRoom comes again for the
    /// same room with the seats turned round (after OnCreatedRoom for its new master). A refusal, such
    /// as NO_REMATCH when the others are gone, comes as OnRequestRefused. False when it cannot be sent.
    /// </summary>
    public bool AskRematch()
    {
        if (!CanAskInRoom())
        {
            return false;
        }
        AskAndReport(RoomHubNames.ASK_REMATCH, []);
        return true;
    }

    private bool CanAskInRoom() => connection is not null && IsConnected && !IsReconnecting && CurrentRoom is not null && leavesUnanswered == 0;

    // Sent in its turn, but the events posted after it do not wait for its answer: a move never queues behind a name.
    private void AskAndReport(string method, object?[] arguments)
    {
        int current = generation;
        connection!.Post(hub =>
        {
            _ = Ask(hub, method, arguments).ContinueWith(asked =>
            {
                if (!asked.Result.Succeeded)
                {
                    inbox.Enqueue(new RefusedMessage(current, asked.Result.Code, asked.Result.Message));
                }
            }, TaskScheduler.Default);
            return Task.CompletedTask;
        });
    }

    private void DeliverNamed(PlayerNamedMessage named)
    {
        if (CurrentRoom is not { } room || leavesUnanswered > 0 || named.ActorNumber == LocalActorNumber)
        {
            return;
        }
        if (!room.Has(named.ActorNumber))
        {
            // Told when the player enters; a name for someone who never does is never shown.
            room.HoldName(named.ActorNumber, named.Name);
            return;
        }
        var player = new RoomPlayer(named.ActorNumber, IsLocal: false);
        if (PlayerNames.FindProblem(named.Name) is string problem)
        {
            room.SetName(named.ActorNumber, null);
            Notify(target => target.OnPlayerNameRefused(player, problem));
            return;
        }
        string name = PlayerNames.Clean(named.Name);
        room.SetName(named.ActorNumber, name);
        Notify(target => target.OnPlayerNamed(player, name));
    }

    private void DeliverResigned(PlayerResignedMessage resigned)
    {
        if (CurrentRoom is { } room && leavesUnanswered == 0 && resigned.ActorNumber != LocalActorNumber && room.Has(resigned.ActorNumber))
        {
            Notify(target => target.OnPlayerResigned(new RoomPlayer(resigned.ActorNumber, IsLocal: false)));
        }
    }
}
