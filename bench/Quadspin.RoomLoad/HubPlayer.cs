using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>A player on a bare hub connection, answering each event it receives with the next move.</summary>
internal sealed class HubPlayer : IServicePlayer
{
    private readonly HubConnection hub;
    private readonly int thinkMs;
    private RelayGame? game;

    private HubPlayer(HubConnection hub, Func<string, RelayGame> gameOfRoom, int thinkMs)
    {
        this.hub = hub;
        this.thinkMs = thinkMs;
        hub.On<RoomSnapshot, int, bool>(RoomHubNames.JOINED_ROOM, (room, _, _) => game = gameOfRoom(room.Name));
        hub.On<int, byte, EventValue[]>(RoomHubNames.ROOM_EVENT, OnEvent);
    }

    public LatencyLog Latencies { get; } = new();

    public RelayGame Game => game!;

    public static async Task<HubPlayer> ConnectAsync(string address, Func<string, RelayGame> gameOfRoom, int thinkMs)
    {
        for (int attempt = 1; ; attempt++)
        {
            HubConnection hub = new HubConnectionBuilder()
                .WithUrl(RoomHubNames.HubUri(address, "quadspin", "load"), HttpTransportType.WebSockets,
                    options => options.SkipNegotiation = true)
                .AddMessagePackProtocol()
                .Build();
            try
            {
                await hub.StartAsync();
                return new HubPlayer(hub, gameOfRoom, thinkMs);
            }
            catch (Exception closed) when (attempt < CONNECT_ATTEMPTS
                && closed is System.Net.WebSockets.WebSocketException or InvalidOperationException)
            {
                // Now and then, while two thousand players arrive at once, the service closes a
                // socket before its handshake is done; the room client tries again, and so do these.
                await hub.DisposeAsync();
            }
        }
    }

    private const int CONNECT_ATTEMPTS = 3;

    public Task<OperationResult> CreateRoomAsync() => hub.InvokeAsync<OperationResult>(RoomHubNames.CREATE_ROOM, 2);

    public Task<OperationResult> JoinRandomRoomAsync() => hub.InvokeAsync<OperationResult>(RoomHubNames.JOIN_RANDOM_ROOM);

    public async Task StartAsync()
    {
        await Pacing.StartAsync(thinkMs);
        await SendMoveAsync();
    }

    public Task SendMoveAsync()
    {
        (int high, int low) = Timestamps.Now();
        EventValue[] move = [EventValue.Of(high), EventValue.Of(low), EventValue.Of(3), EventValue.Of(4), EventValue.Of(1), EventValue.Of(-1)];
        return hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, move);
    }

    public ValueTask DisposeAsync() => hub.DisposeAsync();

    private void OnEvent(int sender, byte code, EventValue[] payload)
    {
        Latencies.Record(Timestamps.Join(payload[0].IntValue, payload[1].IntValue));
        if (game!.Delivered())
        {
            _ = ReplyAsync();
        }
    }

    private async Task ReplyAsync()
    {
        await Pacing.ThinkAsync(thinkMs);
        await SendMoveAsync();
    }
}
