using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Client.Inbox;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client;

/// <summary>
/// One connection to the room server. It lives on the network side: whatever arrives
/// is only queued for the game, and requests go out one by one in the order asked.
/// </summary>
internal sealed class RoomConnection
{
    private readonly HubConnection hub;
    private readonly ConcurrentQueue<InboundMessage> inbox;
    private readonly Channel<Func<HubConnection, Task>> outbox =
        Channel.CreateUnbounded<Func<HubConnection, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private Task sending = Task.CompletedTask;

    public RoomConnection(RoomSettings settings, RoomClientOptions options, ConcurrentQueue<InboundMessage> inbox, int generation)
    {
        this.inbox = inbox;
        Generation = generation;
        Uri address = RoomHubNames.HubUri(settings.ServiceAddress, settings.AppId, settings.AppVersion);
        hub = new HubConnectionBuilder()
            .WithUrl(address, HttpTransportType.WebSockets, connection => connection.SkipNegotiation = true)
            .AddMessagePackProtocol()
            .Build();
        hub.KeepAliveInterval = options.KeepAliveInterval;
        hub.ServerTimeout = options.ServerTimeout;
        Listen();
    }

    public int Generation { get; }

    /// <summary>Connects in the background; the outcome arrives in the inbox.</summary>
    public void Start()
    {
        _ = Task.Run(async () =>
        {
            try
            {
                await hub.StartAsync();
                sending = SendAllAsync();
                inbox.Enqueue(new ConnectedMessage(Generation));
            }
            catch (Exception failure)
            {
                inbox.Enqueue(new DisconnectedMessage(Generation, $"Could not connect: {failure.Message}"));
            }
        });
    }

    /// <summary>Queues a request; requests are sent strictly in the order posted.</summary>
    public void Post(Func<HubConnection, Task> request) => outbox.Writer.TryWrite(request);

    /// <summary>
    /// Sends what is still queued and closes the connection, so the server drops this
    /// player at once. Blocks for at most the given time; whatever is left finishes in the background.
    /// </summary>
    public void Stop(TimeSpan wait)
    {
        outbox.Writer.TryComplete();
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
        try
        {
            closing.Wait(wait);
        }
        catch (AggregateException)
        {
            // Closing is best effort: the server's own timeout covers a connection that would not close.
        }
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

    private void Listen()
    {
        int generation = Generation;
        hub.On<RoomSnapshot, int, bool>(RoomHubNames.JOINED_ROOM, (room, actor, created) =>
            inbox.Enqueue(new JoinedRoomMessage(generation, room, actor, created)));
        hub.On(RoomHubNames.LEFT_ROOM, () => inbox.Enqueue(new LeftRoomMessage(generation)));
        hub.On<int, RoomSnapshot>(RoomHubNames.PLAYER_ENTERED, (actor, room) =>
            inbox.Enqueue(new PlayerEnteredMessage(generation, actor, room)));
        hub.On<int, RoomSnapshot>(RoomHubNames.PLAYER_LEFT, (actor, room) =>
            inbox.Enqueue(new PlayerLeftMessage(generation, actor, room)));
        hub.On<RoomSnapshot>(RoomHubNames.ROOM_UPDATED, room =>
            inbox.Enqueue(new RoomUpdatedMessage(generation, room)));
        hub.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, (sender, code, payload) =>
            inbox.Enqueue(new RoomEventMessage(generation, sender, code, payload)));
        hub.On<short, string>(RoomHubNames.REFUSED, (code, message) =>
            inbox.Enqueue(new RefusedMessage(generation, code, message)));
        hub.Closed += failure =>
        {
            outbox.Writer.TryComplete();
            string reason = failure is null ? "The server closed the connection." : $"Connection lost: {failure.Message}";
            inbox.Enqueue(new DisconnectedMessage(generation, reason));
            return Task.CompletedTask;
        };
    }
}
