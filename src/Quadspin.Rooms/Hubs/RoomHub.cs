using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Guards;
using Quadspin.Rooms.Lobbies;
using Quadspin.Rooms.Metrics;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Hubs;

/// <summary>The one hub players talk to. It checks who is asking and hands the work to the directory.</summary>
internal sealed partial class RoomHub(
    IRoomDirectory directory,
    RoomServerOptions options,
    RoomMetrics metrics,
    CodeTries codeTries,
    ILogger<RoomHub> logger)
    : Hub<IRoomPeer>, IRoomHub
{
    private static readonly object PlayerItem = new();

    public static Player? PlayerOf(HubCallerContext context) => PlayerOf(context.Items);

    /// <summary>The player of a connection, from the items the connection and its hub calls share.</summary>
    public static Player? PlayerOf(IDictionary<object, object?> items) =>
        items.TryGetValue(PlayerItem, out object? player) ? (Player?)player : null;

    /// <summary>The hub's gate has already turned away newcomers past the limit or without an identity.</summary>
    public override Task OnConnectedAsync()
    {
        IQueryCollection? query = Context.GetHttpContext()?.Request.Query;
        string appId = query?[RoomHubNames.APP_ID_QUERY].ToString() ?? "";
        string appVersion = query?[RoomHubNames.APP_VERSION_QUERY].ToString() ?? "";
        if (!IsIdentity(appId) || !IsIdentity(appVersion))
        {
            RoomLog.ConnectionRefused(logger, "missing or invalid application identity or version");
            metrics.Refused(Reasons.NO_IDENTITY);
            throw new HubException("Connect with an application identity and version.");
        }
        var requests = new RequestBucket(options.RequestsPerSecond, options.RequestBurst, options.Clock);
        bool numbered = query?[RoomHubNames.NUMBERED_QUERY].ToString() == "1";
        bool rejoins = query?[RoomHubNames.REJOIN_QUERY].ToString() == "1";
        bool names = query?[RoomHubNames.PLAYERS_QUERY].ToString() == "1";
        Context.Items[PlayerItem] = new Player(Context.ConnectionId, new LobbyKey(appId, appVersion), requests)
        {
            Abort = Context.Abort,
            NumbersEvents = numbered,
            TakesRejoinTokens = rejoins,
            TakesNames = names,
        };
        RoomLog.Connected(logger, Context.ConnectionId, appId, appVersion);
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (PlayerOf(Context) is { } player)
        {
            // A player who left its room first is out already; one still seated lost its line
            // (an abrupt close looks like a clean one here), so its seat may be held.
            await directory.DepartAsync(player, mayHoldSeat: true);
            RoomLog.Disconnected(logger, Context.ConnectionId);
        }
    }

    public Task<OperationResult> JoinRandomRoom() =>
        Refused(nameof(JoinRandomRoom)) ?? Answer(nameof(JoinRandomRoom), directory.JoinRandomAsync(Player));

    public Task<OperationResult> CreateRoom(int maxPlayers) =>
        Refused(nameof(CreateRoom)) ?? Answer(nameof(CreateRoom), directory.CreateAsync(Player, maxPlayers));

    /// <summary>Random join into a room of exactly this size, or a new one when none waits, in one step.</summary>
    public Task<OperationResult> JoinOrCreateRoom(int maxPlayers) =>
        Refused(nameof(JoinOrCreateRoom)) ?? Answer(nameof(JoinOrCreateRoom), directory.JoinOrCreateAsync(Player, maxPlayers));

    /// <summary>Takes back a seat held since this player's connection was lost.</summary>
    public Task<OperationResult> RejoinRoom(string? rejoinToken) =>
        Refused(nameof(RejoinRoom)) ?? Answer(nameof(RejoinRoom), directory.RejoinAsync(Player, rejoinToken));

    /// <summary>Leaves the room at once, inactive or not: a seat is held only for a lost connection, never for a leave.</summary>
    public Task<OperationResult> LeaveRoom(bool becomeInactive) =>
        Refused(nameof(LeaveRoom)) ?? Answer(nameof(LeaveRoom), directory.LeaveAsync(Player, answerPlayer: true));

    public Task<OperationResult> SetRoomFlags(string? roomName, bool? isOpen, bool? isVisible) =>
        Refused(nameof(SetRoomFlags)) ?? Answer(nameof(SetRoomFlags), directory.SetFlagsAsync(Player, roomName, isOpen, isVisible));

    /// <summary>
    /// Sent without asking for an answer, so nothing goes back for an event that is passed on;
    /// a refusal reaches the sender alone, as <see cref="IRoomPeer.Refused"/>. An event passed
    /// on at once costs no task of its own.
    /// </summary>
    public Task RaiseEvent(byte code, EventValue[]? payload) => Relay(nameof(RaiseEvent), code, payload, number: 0);

    /// <summary>
    /// RaiseEvent with the sender's own number for it, counted from 1 in each seat. A number the
    /// server relayed already is dropped, so a client may send again whatever it is unsure of.
    /// </summary>
    public Task RaiseNumberedEvent(long number, byte code, EventValue[]? payload)
    {
        if (number <= 0)
        {
            return TellRefusedAsync(OperationResult.Fail(ResultCodes.INVALID_PAYLOAD, "Event numbers start at 1."));
        }
        return Relay(nameof(RaiseNumberedEvent), code, payload, number);
    }

    /// <summary>The caller has the numbered events of one sender up to a number; sent without an answer.</summary>
    public Task AcknowledgeEvents(int senderActorNumber, long upTo)
    {
        Player player = Player;
        if (!RequestRate.Admit(player, Context, nameof(AcknowledgeEvents), options, metrics, logger))
        {
            return Clients.Caller.Refused(RequestRate.Refusal.Code, RequestRate.Refusal.Message);
        }
        return directory.AcknowledgeAsync(player, senderActorNumber, upTo);
    }

    private Task Relay(string method, byte code, EventValue[]? payload, long number)
    {
        Player player = Player;
        if (!RequestRate.Admit(player, Context, method, options, metrics, logger))
        {
            return Clients.Caller.Refused(RequestRate.Refusal.Code, RequestRate.Refusal.Message);
        }
        ValueTask<OperationResult> relay = directory.RelayAsync(player, code, payload, number);
        if (!relay.IsCompletedSuccessfully)
        {
            return FinishRelayAsync(relay);
        }
        OperationResult result = relay.Result;
        if (!result.Succeeded)
        {
            return TellRefusedAsync(result);
        }
        metrics.Relayed();
        return Task.CompletedTask;
    }

    private async Task FinishRelayAsync(ValueTask<OperationResult> relay)
    {
        OperationResult result = await relay;
        if (!result.Succeeded)
        {
            await TellRefusedAsync(result);
            return;
        }
        metrics.Relayed();
    }

    private Task TellRefusedAsync(OperationResult result)
    {
        RoomLog.Refused(logger, nameof(RaiseEvent), Context.ConnectionId, result.Message);
        metrics.Refused(Reasons.Of(result.Code));
        return Clients.Caller.Refused(result.Code, result.Message);
    }

    /// <summary>Null when the caller is within its request rate, otherwise the refusal to answer with.</summary>
    private Task<OperationResult>? Refused(string method) =>
        RequestRate.Admit(Player, Context, method, options, metrics, logger) ? null : RequestRate.RefusalAnswer;

    private Player Player => PlayerOf(Context) ?? throw new HubException("Not connected.");

    private async Task<OperationResult> Answer(string method, Task<OperationResult> work)
    {
        OperationResult result = await work;
        if (!result.Succeeded && result.Code != ResultCodes.NO_MATCH_FOUND)
        {
            RoomLog.Refused(logger, method, Context.ConnectionId, result.Message);
            metrics.Refused(Reasons.Of(result.Code));
        }
        return result;
    }

    private static bool IsIdentity(string value) =>
        value.Length is > 0 and <= RoomLimits.MAX_IDENTITY_LENGTH;
}
