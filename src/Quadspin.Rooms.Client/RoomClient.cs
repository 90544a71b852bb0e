using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Client.Inbox;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client;

/// <summary>
/// The game's link to the room server. Requests return at once; their outcome, and
/// everything else from the network, is delivered by Service() on the caller's thread.
/// Call Service() once a frame. The state read here (IsConnected, CurrentRoom,
/// IsMasterClient) changes only inside Service() or through the game's own calls,
/// so it always agrees with the callbacks delivered so far.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly ConcurrentQueue<InboundMessage> inbox = new();
    private readonly List<IRoomCallbacks> callbackTargets = [];
    private readonly RoomClientOptions options;
    private readonly List<Task> closing = [];
    private RoomConnection? connection;
    private int generation;
    private int leavesUnanswered;
    private bool matchmaking;

    public RoomClient(RoomSettings settings, RoomClientOptions? options = null)
    {
        Settings = settings;
        this.options = options ?? new RoomClientOptions();
    }

    public RoomSettings Settings { get; }

    public bool IsConnected { get; private set; }

    /// <summary>The line dropped mid-game and the client is bringing it back; nothing is sent meanwhile.</summary>
    public bool IsReconnecting { get; private set; }

    /// <summary>Why the last connection ended; read it in OnDisconnected.</summary>
    public DisconnectCause LastDisconnectCause { get; private set; }

    /// <summary>The room this client is in, or null.</summary>
    public Room? CurrentRoom { get; private set; }

    public bool InRoom => CurrentRoom is not null;

    /// <summary>This client's actor number in its room; 0 when in no room.</summary>
    public int LocalActorNumber { get; private set; }

    public bool IsMasterClient => CurrentRoom is { } room && room.MasterActorNumber == LocalActorNumber;

    /// <summary>Game events from the other players of the room, raised inside Service().</summary>
    public event Action<RoomEvent>? EventReceived;

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!callbackTargets.Contains(target))
        {
            callbackTargets.Add(target);
        }
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => callbackTargets.Remove(target);

    /// <summary>Connects with the stored settings. False when already connected or connecting.</summary>
    public bool ConnectUsingSettings()
    {
        if (connection is not null)
        {
            return false;
        }
        generation++;
        connection = new RoomConnection(Settings, options, inbox, generation);
        connection.Start();
        return true;
    }

    /// <summary>Looks for an open room with a free seat; the answer is OnJoinedRoom or OnJoinRandomFailed.</summary>
    public bool JoinRandomRoom() => Matchmake(RoomHubNames.JOIN_RANDOM_ROOM, [], wasCreate: false);

    /// <summary>
    /// Joins the longest-waiting open room of exactly this size, or makes one when none waits,
    /// in one step on the server, so two players who search at once always meet. The answer is
    /// OnJoinedRoom (after OnCreatedRoom when the room is new), or OnCreateRoomFailed.
    /// </summary>
    public bool JoinOrCreateRoom(int maxPlayers) => Matchmake(RoomHubNames.JOIN_OR_CREATE_ROOM, [maxPlayers], wasCreate: true);

    /// <summary>Makes a room and becomes its master client; the answer is OnCreatedRoom and OnJoinedRoom, or OnCreateRoomFailed.</summary>
    public bool CreateRoom(int maxPlayers) => Matchmake(RoomHubNames.CREATE_ROOM, [maxPlayers], wasCreate: true);

    /// <summary>
    /// Makes a private room that matchmaking never offers; its friend's code is
    /// <c>FriendCodes.CodeOf(CurrentRoom.Name)</c>. The answer is as for <see cref="CreateRoom"/>.
    /// </summary>
    public bool CreatePrivateRoom(int maxPlayers) => Matchmake(RoomHubNames.CREATE_PRIVATE_ROOM, [maxPlayers], wasCreate: true);

    /// <summary>Takes a seat in a friend's private room by its code; the answer is OnJoinedRoom or OnJoinByCodeFailed.</summary>
    public bool JoinRoomByCode(string code) => Matchmake(RoomHubNames.JOIN_ROOM_BY_CODE, [code], wasCreate: false, byCode: true);

    private bool Matchmake(string method, object?[] arguments, bool wasCreate, bool byCode = false)
    {
        if (!CanMatchmake())
        {
            return false;
        }
        int current = generation;
        matchmaking = true;
        connection!.Post(async hub =>
        {
            OperationResult result = await Ask(hub, method, arguments);
            if (!result.Succeeded)
            {
                inbox.Enqueue(new JoinFailedMessage(current, wasCreate, result.Code, result.Message, byCode));
            }
        });
        return true;
    }

    /// <summary>
    /// Leaves the room (or the room being joined). A seat is held only for a lost connection,
    /// never for a leave, so an inactive player is gone at once either way; the others hear "player left".
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (connection is null || !IsConnected || (CurrentRoom is null && !matchmaking))
        {
            return false;
        }
        connection.ForgetSeat();
        CurrentRoom = null;
        LocalActorNumber = 0;
        matchmaking = false;
        ResetNumbering();
        leavesUnanswered++;
        connection.Post(hub => hub.InvokeAsync<OperationResult>(RoomHubNames.LEAVE_ROOM, becomeInactive));
        return true;
    }

    /// <summary>
    /// Sends an event to the other players of the room, reliably and in order. Elements
    /// must be int, float or string (at most 16, texts at most 256 characters).
    /// False when not in a room or the payload is not allowed; TrySendEvent says why.
    /// </summary>
    public bool RaiseEvent(byte code, object[] payload) => TrySendEvent(code, payload).Succeeded;

    /// <summary>
    /// RaiseEvent with its reason: OK once the event is on its way, otherwise the code the
    /// server would have answered (not in a room, or a payload past the shared limits) and
    /// why. A refused event is never sent, so the server never has to drop this client for it.
    /// </summary>
    public OperationResult TrySendEvent(byte code, object?[] payload)
    {
        // A numbered event raised while the line is down waits in the outbox for the new connection.
        if (connection is null || !IsConnected || (IsReconnecting && !Numbers) || CurrentRoom is null)
        {
            return OperationResult.Fail(ResultCodes.NOT_IN_ROOM, "You are not in a room.");
        }
        if (!PayloadRules.TryConvert(payload, out EventValue[]? values, out string? problem))
        {
            return OperationResult.Fail(ResultCodes.INVALID_PAYLOAD, problem!);
        }
        if (Numbers)
        {
            SendNumbered(code, values!);
        }
        else
        {
            connection.Post(hub => hub.SendAsync(RoomHubNames.RAISE_EVENT, code, values));
        }
        return OperationResult.Ok;
    }

    /// <summary>
    /// Leaves the room and closes the connection, telling the server first so the opponent hears at once. Never
    /// blocks: the close runs in the background and OnDisconnected follows in Service() once it is done.
    /// </summary>
    public void Disconnect()
    {
        // Apart, so that a game that never went online loads nothing of the network library when it closes.
        if (connection is not null)
        {
            Close(connection);
        }
    }

    private void Close(RoomConnection ending)
    {
        ending.ForgetSeat();
        if (IsConnected && !IsReconnecting && (CurrentRoom is not null || matchmaking))
        {
            // Leaving first tells the server this is no lost line: no seat is held for it.
            ending.Post(hub => hub.InvokeAsync<OperationResult>(RoomHubNames.LEAVE_ROOM, true));
        }
        ForgetConnection();
        int current = generation;
        Task closed = ending.StopAsync().ContinueWith(_ =>
            inbox.Enqueue(new DisconnectedMessage(current, DisconnectCause.ClosedByClient, "Disconnected by the client.")),
            TaskScheduler.Default);
        lock (closing)
        {
            closing.RemoveAll(task => task.IsCompleted);
            closing.Add(closed);
        }
    }

    /// <summary>Delivers everything that arrived since the last call, on this thread.</summary>
    public void Service()
    {
        for (int pending = inbox.Count; pending > 0 && inbox.TryDequeue(out InboundMessage? message); pending--)
        {
            if (message.Generation == generation)
            {
                Deliver(message);
            }
        }
    }

    /// <summary>Disconnects and waits, at most DisconnectWait, for the closes still under way, so a closing game leaves its room at once.</summary>
    public void Dispose()
    {
        Disconnect();
        Task[] pending;
        lock (closing)
        {
            pending = [.. closing];
        }
        Task.WaitAll(pending, options.DisconnectWait);
    }

    internal bool SendRoomFlags(Room room, bool? isOpen, bool? isVisible)
    {
        if (connection is null || !IsConnected || IsReconnecting || CurrentRoom != room)
        {
            return false;
        }
        int current = generation;
        connection.Post(async hub =>
        {
            OperationResult result = await Ask(hub, RoomHubNames.SET_ROOM_FLAGS, [room.Name, isOpen, isVisible]);
            if (!result.Succeeded)
            {
                inbox.Enqueue(new RefusedMessage(current, result.Code, result.Message));
            }
        });
        return true;
    }

    private bool CanMatchmake() => connection is not null && IsConnected && !IsReconnecting && CurrentRoom is null && !matchmaking;

    private static async Task<OperationResult> Ask(HubConnection hub, string method, object?[] args)
    {
        try
        {
            return await hub.InvokeCoreAsync<OperationResult>(method, args);
        }
        catch (Exception failure)
        {
            return OperationResult.Fail(ResultCodes.INTERNAL_ERROR, failure.Message);
        }
    }

    private void ForgetConnection()
    {
        connection = null;
        generation++;
        IsConnected = false;
        IsReconnecting = false;
        CurrentRoom = null;
        LocalActorNumber = 0;
        leavesUnanswered = 0;
        matchmaking = false;
        ResetNumbering();
    }

    private void Deliver(InboundMessage message)
    {
        switch (message)
        {
            case ConnectedMessage:
                IsConnected = true;
                Notify(target => target.OnConnectedToServer());
                break;
            case DisconnectedMessage disconnected:
                if (connection is { } lost)
                {
                    ForgetConnection();
                    _ = lost.StopAsync();
                }
                LastDisconnectCause = disconnected.Cause;
                Notify(target => target.OnDisconnected(disconnected.Reason));
                break;
            case InterruptedMessage when connection is { } dropped:
                // Only a seat in a game with company is held; anywhere else the loss is final.
                if (CurrentRoom is { PlayerCount: > 1 } && leavesUnanswered == 0)
                {
                    IsReconnecting = true;
                    Notify(target => target.OnConnectionInterrupted());
                }
                else
                {
                    dropped.ForgetSeat();
                    ForgetConnection();
                    _ = dropped.StopAsync();
                    LastDisconnectCause = DisconnectCause.ConnectionLost;
                    Notify(target => target.OnDisconnected("Connection lost."));
                }
                break;
            case RejoinedRoomMessage rejoined when IsReconnecting:
                IsReconnecting = false;
                LocalActorNumber = rejoined.ActorNumber;
                CurrentRoom = new Room(this, rejoined.Room, rejoined.ActorNumber);
                // A resumed game goes on with the same numbers: the outbox holds what the other may lack.
                SendOutboxAgain();
                if (rejoined.Resumed)
                {
                    Notify(target => target.OnResumedGame());
                }
                else
                {
                    Notify(target => target.OnRejoinedRoom());
                }
                break;
            case PlayerAwayMessage away when IsFor(away.Room):
                CurrentRoom!.Apply(away.Room);
                Notify(target => target.OnPlayerAway(new RoomPlayer(away.ActorNumber, IsLocal: false)));
                break;
            case PlayerAwaitedMessage awaited when IsFor(awaited.Room):
                CurrentRoom!.Apply(awaited.Room);
                Notify(target => target.OnWaitingForPlayer(new RoomPlayer(awaited.ActorNumber, IsLocal: false)));
                break;
            case PlayerReturnedMessage returned when IsFor(returned.Room):
                CurrentRoom!.Apply(returned.Room);
                // What went into its dead line may not have reached it: the receiver drops repeats.
                SendOutboxAgain();
                Notify(target => target.OnPlayerReturned(new RoomPlayer(returned.ActorNumber, IsLocal: false)));
                break;
            case JoinedRoomMessage joined when leavesUnanswered == 0:
                matchmaking = false;
                ResetNumbering();
                LocalActorNumber = joined.ActorNumber;
                CurrentRoom = new Room(this, joined.Room, joined.ActorNumber);
                if (joined.Created)
                {
                    Notify(target => target.OnCreatedRoom());
                }
                Notify(target => target.OnJoinedRoom());
                break;
            // A request whose answer is lost with the line after the room was joined did not fail:
            // the loss of the line is told by the interruption that follows.
            case JoinFailedMessage failed when matchmaking:
                matchmaking = false;
                if (failed.ByCode)
                {
                    Notify(target => target.OnJoinByCodeFailed(failed.Code, failed.Message));
                }
                else if (failed.WasCreate)
                {
                    Notify(target => target.OnCreateRoomFailed(failed.Code, failed.Message));
                }
                else
                {
                    Notify(target => target.OnJoinRandomFailed(failed.Code, failed.Message));
                }
                break;
            case LeftRoomMessage:
                if (leavesUnanswered > 0 && --leavesUnanswered == 0)
                {
                    Notify(target => target.OnLeftRoom());
                }
                break;
            case PlayerEnteredMessage entered when IsFor(entered.Room):
                CurrentRoom!.Apply(entered.Room);
                bool namedEarly = CurrentRoom.TakeHeldName(entered.ActorNumber, out string? earlyName);
                Notify(target => target.OnPlayerEnteredRoom(new RoomPlayer(entered.ActorNumber, IsLocal: false)));
                if (namedEarly)
                {
                    DeliverNamed(new PlayerNamedMessage(generation, entered.ActorNumber, earlyName));
                }
                break;
            case PlayerLeftMessage left when IsFor(left.Room):
                int formerMaster = CurrentRoom!.MasterActorNumber;
                CurrentRoom.Apply(left.Room);
                int newMaster = CurrentRoom.MasterActorNumber;
                bool masterSwitched = newMaster != formerMaster && newMaster != 0;
                bool masterIsLocal = newMaster == LocalActorNumber;
                // A callback may leave the room or disconnect: nothing below may rely on CurrentRoom.
                Notify(target => target.OnPlayerLeftRoom(new RoomPlayer(left.ActorNumber, IsLocal: false)));
                if (masterSwitched)
                {
                    var master = new RoomPlayer(newMaster, masterIsLocal);
                    Notify(target => target.OnMasterClientSwitched(master));
                }
                break;
            case PlayerNamedMessage named:
                DeliverNamed(named);
                break;
            case PlayerResignedMessage resigned:
                DeliverResigned(resigned);
                break;
            case RoomUpdatedMessage updated when IsFor(updated.Room):
                CurrentRoom!.Apply(updated.Room);
                break;
            case RoomEventMessage { Number: > 0 } received when CurrentRoom is not null && leavesUnanswered == 0:
                Receive(received);
                break;
            case RoomEventMessage received when CurrentRoom is not null && leavesUnanswered == 0:
                Raise(received);
                break;
            case DeliveredMessage delivered when leavesUnanswered == 0:
                TakeDelivered(delivered);
                break;
            case LedgerMessage ledger when CurrentRoom is not null && leavesUnanswered == 0:
                Forget(ledger.Delivered);
                break;
            case RefusedMessage refused:
                Notify(target => target.OnRequestRefused(refused.Code, refused.Message));
                break;
        }
    }

    private bool IsFor(RoomSnapshot room) => leavesUnanswered == 0 && CurrentRoom?.Name == room.Name;

    private void Notify(Action<IRoomCallbacks> call)
    {
        foreach (IRoomCallbacks target in callbackTargets.ToArray())
        {
            call(target);
        }
    }
}
