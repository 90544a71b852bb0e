/*
 * Plays one seat of a relay game through SignalR. ConnectAsync starts the connection and registers
 * the handlers, a create or join call leads to the JOINED_ROOM event that sets the game, and
 * StartAsync sends the first move. From then on OnEvent drives the exchange: it logs the delay,
 * counts the delivery and, while the game goes on, sends a reply.
 */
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

    /// <summary>
    /// Null until JOINED_ROOM has arrived, so read it only after the player is seated.
    /// </summary>
    public RelayGame Game => game!;

    public static async Task<HubPlayer> ConnectAsync(string address, Func<string, RelayGame> gameOfRoom, int thinkMs) =>
        new(await LoadHubConnection.StartAsync(address), gameOfRoom, thinkMs);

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
        // The first two values are the send time split into two ints, in the order OnEvent joins
        // them; it reads none of the others.
        EventValue[] move = [EventValue.Of(high), EventValue.Of(low), EventValue.Of(3), EventValue.Of(4), EventValue.Of(1), EventValue.Of(-1)];
        return hub.SendAsync(RoomHubNames.RAISE_EVENT, (byte)1, move);
    }

    public ValueTask DisposeAsync() => hub.DisposeAsync();

    private void OnEvent(int sender, byte code, EventValue[] payload)
    {
        Latencies.Record(Timestamps.Join(payload[0].IntValue, payload[1].IntValue));
        if (game!.Delivered())
        {
            // Not awaited, so the think time does not hold up the hub's event handler.
            _ = ReplyAsync();
        }
    }

    private async Task ReplyAsync()
    {
        await Pacing.ThinkAsync(thinkMs);
        await SendMoveAsync();
    }
}
