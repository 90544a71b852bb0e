using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Client.Inbox;
using Quadspin.Rooms.Client.Transport;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client;

/// <summary>
/// One connection to the room server. It lives on the network side: whatever arrives
/// is only queued for the game, and requests go out one by one in the order asked.
/// A lost line is brought back on its own, and the held seat asked for again with its token.
/// </summary>
internal sealed class RoomConnection
{
    private readonly HubConnection hub;
    private readonly ConcurrentQueue<InboundMessage> inbox;
    private readonly RoomClientOptions options;
    private readonly Channel<Func<HubConnection, Task>> outbox =
        Channel.CreateUnbounded<Func<HubConnection, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private Task sending = Task.CompletedTask;
    private static readonly TimeSpan SEAT_ASKED_AGAIN = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan BACKSTOP = TimeSpan.FromMinutes(10);
    private string? rejoinToken;
    // The game's identity and this seat's secret, once the room has filled: the way back when the server forgot the room.
    private GameSeat? gameSeat;
    private volatile bool resuming;
    private volatile bool stopping;

    public RoomConnection(RoomSettings settings, RoomClientOptions options, ConcurrentQueue<InboundMessage> inbox, int generation)
    {
        this.inbox = inbox;
        this.options = options;
        Generation = generation;
        Uri address = RoomHubNames.HubUri(settings.ServiceAddress, settings.AppId, settings.AppVersion, options.NumberEvents, rejoins: true,
            players: options.TakesNames);
        var pacing = new ReconnectPolicy(options.ReconnectWindow, options.Clock);
        hub = RoomHubConnectionBuilder.Create(address, new RoomSocketFactory(options.AttemptTimeout, options.Clock, pacing, options.ServerTimeout))
            .WithAutomaticReconnect(pacing)
            .Build();
        hub.KeepAliveInterval = options.KeepAliveInterval;
        // The socket judges a silent server on the client's clock; the hub client's own judgement is only a far backstop.
        hub.ServerTimeout = options.ServerTimeout + BACKSTOP;
        Listen();
    }

    public int Generation { get; }

    /// <summary>Connects in the background; the outcome arrives in the inbox.</summary>
    public void Start()
    {
        _ = Task.Run(async () =>
        {
            using var timeout = new CancellationTokenSource(options.ConnectTimeout, options.Clock);
            try
            {
                await hub.StartAsync(timeout.Token);
                sending = SendAllAsync();
                inbox.Enqueue(new ConnectedMessage(Generation));
            }
            catch (Exception failure) when (timeout.IsCancellationRequested || failure is TimeoutException)
            {
                inbox.Enqueue(new DisconnectedMessage(Generation, DisconnectCause.ConnectTimedOut,
                    $"The room service did not answer within {options.ConnectTimeout.TotalSeconds:0} s."));
            }
            catch (Exception failure)
            {
                inbox.Enqueue(new DisconnectedMessage(Generation, DisconnectCause.ConnectFailed, $"Could not connect: {failure.Message}"));
            }
        });
    }

    /// <summary>Queues a request; requests are sent strictly in the order posted.</summary>
    public void Post(Func<HubConnection, Task> request) => outbox.Writer.TryWrite(request);

    /// <summary>Forgets the seat's token, so a lost line is not followed by a rejoin.</summary>
    public void ForgetSeat()
    {
        Volatile.Write(ref rejoinToken, null);
        Volatile.Write(ref gameSeat, null);
    }

    /// <summary>
    /// Sends what is still queued and closes the connection, so the server drops this player at
    /// once, all in the background; the task ends when the close is done or the wait is over.
    /// </summary>
    public Task StopAsync()
    {
        stopping = true;
        outbox.Writer.TryComplete();
        TimeSpan wait = options.DisconnectWait;
        var closing = Task.Run(async () =>
        {
            await Task.WhenAny(sending, Task.Delay(wait / 2));
            try
            {
                await hub.StopAsync();
            }
            finally
            {
                await hub.DisposeAsync();
            }
        });
        // Closing is best effort: the server's own timeout covers a connection that would not close.
        return Task.WhenAny(closing, Task.Delay(wait));
    }

    private async Task SendAllAsync()
    {
        await foreach (Func<HubConnection, Task> request in outbox.Reader.ReadAllAsync())
        {
            try
            {
                await request(hub);
            }
            catch (Exception)
            {
                // A send on a dying connection fails; the Closed event reports the loss.
            }
        }
    }

    private async Task RejoinAsync()
    {
        string? token = Volatile.Read(ref rejoinToken);
        resuming = false;
        OperationResult result;
        long since = options.Clock.GetTimestamp();
        while (true)
        {
            try
            {
                result = token is null
                    ? OperationResult.Fail(ResultCodes.SEAT_NOT_HELD, "No seat to take back.")
                    : await hub.InvokeAsync<OperationResult>(RoomHubNames.REJOIN_ROOM, token);
            }
            catch (Exception failure)
            {
                result = OperationResult.Fail(ResultCodes.INTERNAL_ERROR, failure.Message);
            }
            // No seat held: the server may have forgotten the room, and the game's identity finds it again.
            if (result.Code == ResultCodes.SEAT_NOT_HELD && Volatile.Read(ref gameSeat) is { } game && !stopping)
            {
                OperationResult resumed = await ResumeAsync(game);
                if (resumed.Succeeded)
                {
                    return;
                }
                if (resumed.Code == ResultCodes.GAME_NOT_RESUMABLE)
                {
                    Volatile.Write(ref gameSeat, null);
                }
            }
            // A node that has not yet noticed the old line is dead holds no seat for it yet.
            if (result.Code != ResultCodes.SEAT_NOT_HELD || token is null || stopping || options.Clock.GetElapsedTime(since) >= options.SeatWait
                || Volatile.Read(ref rejoinToken) != token)
            {
                break;
            }
            await Task.Delay(SEAT_ASKED_AGAIN, options.Clock);
        }
        if (!result.Succeeded)
        {
            inbox.Enqueue(new DisconnectedMessage(Generation, DisconnectCause.SeatLost, $"Back online, but the seat is gone: {result.Message}"));
        }
    }

    private async Task<OperationResult> ResumeAsync(GameSeat game)
    {
        // Kept until the next return: the RejoinedRoom it brings may be handled after the answer.
        resuming = true;
        OperationResult result;
        try
        {
            result = await hub.InvokeAsync<OperationResult>(RoomHubNames.RESUME_GAME, game.Identity, game.Secret);
        }
        catch (Exception failure)
        {
            result = OperationResult.Fail(ResultCodes.INTERNAL_ERROR, failure.Message);
        }
        resuming = result.Succeeded;
        return result;
    }

    private void Listen()
    {
        int generation = Generation;
        hub.On<RoomSnapshot, int, bool>(RoomHubNames.JOINED_ROOM, (room, actor, created) =>
        {
            Volatile.Write(ref gameSeat, null);
            inbox.Enqueue(new JoinedRoomMessage(generation, room, actor, created));
        });
        hub.On<string>(RoomHubNames.REJOIN_TOKEN_ISSUED, token => Volatile.Write(ref rejoinToken, token));
        hub.On<string, string>(RoomHubNames.GAME_IDENTITY_ISSUED, (identity, secret) =>
            Volatile.Write(ref gameSeat, new GameSeat(identity, secret)));
        hub.On<RoomSnapshot, int>(RoomHubNames.REJOINED_ROOM, (room, actor) =>
            inbox.Enqueue(new RejoinedRoomMessage(generation, room, actor, resuming)));
        hub.On(RoomHubNames.LEFT_ROOM, () => inbox.Enqueue(new LeftRoomMessage(generation)));
        hub.On<int, RoomSnapshot>(RoomHubNames.PLAYER_ENTERED, (actor, room) =>
            inbox.Enqueue(new PlayerEnteredMessage(generation, actor, room)));
        hub.On<int, RoomSnapshot>(RoomHubNames.PLAYER_LEFT, (actor, room) =>
            inbox.Enqueue(new PlayerLeftMessage(generation, actor, room)));
        hub.On<int, RoomSnapshot>(RoomHubNames.PLAYER_AWAY, (actor, room) =>
            inbox.Enqueue(new PlayerAwayMessage(generation, actor, room)));
        hub.On<int, RoomSnapshot>(RoomHubNames.PLAYER_AWAITED, (actor, room) =>
            inbox.Enqueue(new PlayerAwaitedMessage(generation, actor, room)));
        hub.On<int, RoomSnapshot>(RoomHubNames.PLAYER_RETURNED, (actor, room) =>
            inbox.Enqueue(new PlayerReturnedMessage(generation, actor, room)));
        hub.On<int, string>(RoomHubNames.PLAYER_NAMED, (actor, name) =>
            inbox.Enqueue(new PlayerNamedMessage(generation, actor, name)));
        hub.On<int>(RoomHubNames.PLAYER_RESIGNED, actor => inbox.Enqueue(new PlayerResignedMessage(generation, actor)));
        hub.On<RoomSnapshot>(RoomHubNames.ROOM_UPDATED, room =>
            inbox.Enqueue(new RoomUpdatedMessage(generation, room)));
        hub.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, (sender, code, payload) =>
            inbox.Enqueue(new RoomEventMessage(generation, sender, code, payload)));
        hub.On<int, long, byte, EventValue[]>(RoomHubNames.NUMBERED_ROOM_EVENT, (sender, number, code, payload) =>
            inbox.Enqueue(new RoomEventMessage(generation, sender, code, payload, number)));
        hub.On<int, int, long>(RoomHubNames.EVENTS_DELIVERED, (receiver, sender, upTo) =>
            inbox.Enqueue(new DeliveredMessage(generation, receiver, sender, upTo)));
        hub.On<long, long>(RoomHubNames.EVENT_LEDGER, (relayed, delivered) =>
            inbox.Enqueue(new LedgerMessage(generation, relayed, delivered)));
        hub.On<short, string>(RoomHubNames.REFUSED, (code, message) =>
            inbox.Enqueue(new RefusedMessage(generation, code, message)));
        hub.Reconnecting += _ =>
        {
            inbox.Enqueue(new InterruptedMessage(generation));
            return Task.CompletedTask;
        };
        hub.Reconnected += _ => RejoinAsync();
        hub.Closed += failure =>
        {
            outbox.Writer.TryComplete();
            if (!stopping)
            {
                string reason = failure is null ? "The server closed the connection." : $"Connection lost: {failure.Message}";
                inbox.Enqueue(new DisconnectedMessage(generation, DisconnectCause.ConnectionLost, reason));
            }
            return Task.CompletedTask;
        };
    }
}

/// <summary>A game's identity and this seat's secret in it, as the server handed them out; never logged.</summary>
internal sealed record GameSeat(string Identity, string Secret)
{
    public override string ToString() => nameof(GameSeat);
}
