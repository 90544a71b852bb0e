/*
 * Keeps one side of a timed exchange going over a plain WebSocket. ConnectAsync must come first;
 * StartAsync or SendMoveAsync puts a move on the wire, and PlayAsync then times and answers what
 * arrives until the shared RelayGame says the exchange is over. Each move carries its own send
 * time, so the receiver needs no other record to work out the delay.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;

namespace Quadspin.RoomLoad;

/// <summary>A player on a bare WebSocket, answering each message with the next, as HubPlayer does.</summary>
internal sealed class BaselinePlayer : IDisposable
{
    private const int MOVE_BYTES = 24;
    private readonly ClientWebSocket socket = new();
    private readonly RelayGame game;
    private readonly int thinkMs;

    private BaselinePlayer(RelayGame game, int thinkMs)
    {
        this.game = game;
        this.thinkMs = thinkMs;
    }

    public LatencyLog Latencies { get; } = new();

    public RelayGame Game => game;

    public static async Task<BaselinePlayer> ConnectAsync(string address, string key, RelayGame game, int thinkMs)
    {
        var player = new BaselinePlayer(game, thinkMs);
        // Swapping http for ws gives the scheme ClientWebSocket needs, and turns https into wss as
        // well.
        await player.socket.ConnectAsync(new Uri($"{address.Replace("http", "ws", StringComparison.Ordinal)}/relay/{key}"), CancellationToken.None);
        return player;
    }

    public async Task StartAsync()
    {
        await Pacing.StartAsync(thinkMs);
        await SendMoveAsync();
    }

    public Task SendMoveAsync()
    {
        byte[] move = new byte[MOVE_BYTES];
        // The first 8 of the 24 bytes hold the send time and the rest stay zero; Stopwatch ticks
        // only compare between processes on one machine.
        BinaryPrimitives.WriteInt64LittleEndian(move, System.Diagnostics.Stopwatch.GetTimestamp());
        return socket.SendAsync(move, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
    }

    /// <summary>Receives until the room's exchange is over, answering each move.</summary>
    public async Task PlayAsync()
    {
        byte[] buffer = new byte[256];
        try
        {
            // Done is checked only between messages, so a waiting receive lasts until a message, a
            // close or a socket failure.
            while (!game.Done.Task.IsCompleted)
            {
                WebSocketReceiveResult received = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
                Latencies.Record(BinaryPrimitives.ReadInt64LittleEndian(buffer));
                if (!game.Delivered())
                {
                    return;
                }
                await Pacing.ThinkAsync(thinkMs);
                await SendMoveAsync();
            }
        }
        catch (WebSocketException)
        {
            // The run is over.
        }
    }

    public void Dispose()
    {
        socket.Abort();
        socket.Dispose();
    }
}
