using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// A hub connection that skips the room client's own checks, to send the server
/// whatever a hostile client might.
/// </summary>
internal sealed class RawPeer : IAsyncDisposable
{
    private RawPeer(HubConnection hub)
    {
        Hub = hub;
        hub.On<short, string>(RoomHubNames.REFUSED, (code, message) => Refusals.Enqueue((code, message)));
        hub.On<RoomSnapshot, int, bool>(RoomHubNames.JOINED_ROOM, (room, actor, _) =>
        {
            ActorNumber = actor;
            RoomName = room.Name;
        });
        hub.On<RoomSnapshot, int>(RoomHubNames.REJOINED_ROOM, (room, actor) =>
        {
            ActorNumber = actor;
            RoomName = room.Name;
            Heard.Enqueue("rejoined " + actor);
        });
        hub.On<string, string>(RoomHubNames.GAME_IDENTITY_ISSUED, (identity, secret) => Game = (identity, secret));
        foreach (string news in new[] { RoomHubNames.PLAYER_AWAITED, RoomHubNames.PLAYER_RETURNED, RoomHubNames.PLAYER_LEFT, RoomHubNames.PLAYER_AWAY })
        {
            hub.On<int, RoomSnapshot>(news, (actor, _) => Heard.Enqueue(news + " " + actor));
        }
        hub.On<int, string>(RoomHubNames.PLAYER_NAMED, (actor, name) => Heard.Enqueue($"{RoomHubNames.PLAYER_NAMED} {actor} {name}"));
        hub.On<int>(RoomHubNames.PLAYER_RESIGNED, actor => Heard.Enqueue($"{RoomHubNames.PLAYER_RESIGNED} {actor}"));
        hub.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, (_, code, payload) =>
        {
            Payloads.Enqueue((code, payload));
            EventCodes.Enqueue(code);
        });
        hub.Closed += failure =>
        {
            Closed.TrySetResult(failure);
            return Task.CompletedTask;
        };
    }

    public HubConnection Hub { get; }

    public ConcurrentQueue<(short Code, string Message)> Refusals { get; } = new();

    public ConcurrentQueue<byte> EventCodes { get; } = new();

    public ConcurrentQueue<(byte Code, EventValue[] Payload)> Payloads { get; } = new();

    public TaskCompletionSource<Exception?> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string? RoomName { get; private set; }

    public int ActorNumber { get; private set; }

    /// <summary>The game's identity and this seat's secret, once the room has filled.</summary>
    public (string Identity, string Secret)? Game { get; private set; }

    /// <summary>Seat news in the order heard: "rejoined 2", "PlayerAwaited 1", "PlayerReturned 1", ...</summary>
    public ConcurrentQueue<string> Heard { get; } = new();

    /// <summary>
    /// Connects, from the given loopback address when one is named (the server sees it as the
    /// client's), asking for rejoin tokens and game identities unless told not to, and for names only when told to;
    /// straight over a WebSocket unless told to ask the framework for a connection first.
    /// </summary>
    public static async Task<RawPeer> ConnectAsync(string address, string appId = "quadspin", string appVersion = "1",
        IPAddress? from = null, bool rejoins = true, bool players = false, bool negotiates = false)
    {
        HubConnection hub = new HubConnectionBuilder()
            .WithUrl(RoomHubNames.HubUri(address, appId, appVersion, rejoins: rejoins, players: players), HttpTransportType.WebSockets, connection =>
            {
                connection.SkipNegotiation = !negotiates;
                if (from is not null)
                {
                    connection.WebSocketFactory = (context, cancellation) => LoopbackSocket.ConnectWebSocketAsync(context.Uri, from, cancellation);
                }
            })
            .AddMessagePackProtocol()
            .Build();
        var peer = new RawPeer(hub);
        await hub.StartAsync();
        return peer;
    }

    public async Task<OperationResult> CreateRoomAsync()
    {
        OperationResult result = await Hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 2);
        Pump.Until(() => RoomName is not null, "raw peer seated");
        return result;
    }

    public (short Code, string Message) NextRefusal()
    {
        (short, string) refusal = default;
        Pump.Until(() => Refusals.TryDequeue(out refusal), "a refusal");
        return refusal;
    }

    public ValueTask DisposeAsync() => Hub.DisposeAsync();
}
