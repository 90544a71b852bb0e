using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using MessagePack;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>
/// A player that speaks the room service's wire protocol itself over a bare WebSocket, as lean
/// as the plain relay's players: with it a run measures the service's side alone, without the
/// hub client's own work and hops. The same moves and pacing as <see cref="HubPlayer"/>.
/// </summary>
internal sealed class WirePlayer : IServicePlayer
{
    private readonly ClientWebSocket socket = new();
    private readonly Func<string, RelayGame> gameOfRoom;
    private readonly int thinkMs;
    /// <summary>
    /// Holds one pending call: a new call replaces it, so calls on a player must not overlap.
    /// </summary>
    private TaskCompletionSource<OperationResult>? answer;
    /// <summary>
    /// Set by the receive loop when the joined-room message arrives, and null until then.
    /// </summary>
    private RelayGame? game;
    /// <summary>
    /// Starts as a completed task, so DisposeAsync can await it even if the loop was never started.
    /// </summary>
    private Task receiving = Task.CompletedTask;

    private WirePlayer(Func<string, RelayGame> gameOfRoom, int thinkMs)
    {
        this.gameOfRoom = gameOfRoom;
        this.thinkMs = thinkMs;
    }

    public LatencyLog Latencies { get; } = new();

    public RelayGame Game => game!;

    public static async Task<WirePlayer> ConnectAsync(string address, Func<string, RelayGame> gameOfRoom, int thinkMs)
    {
        var player = new WirePlayer(gameOfRoom, thinkMs);
        Uri hub = new UriBuilder(RoomHubNames.HubUri(address, "quadspin", "load", rejoins: true)) { Scheme = "ws" }.Uri;
        await player.socket.ConnectAsync(hub, CancellationToken.None);
        await player.socket.SendAsync(HubFrames.Handshake, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        string answer = Encoding.UTF8.GetString(await player.ReceiveMessageAsync());
        if (answer != HubFrames.HANDSHAKE_ANSWER)
        {
            throw new InvalidOperationException($"The service answered the handshake with {answer}");
        }
        player.receiving = Task.Run(player.ReceiveAllAsync);
        return player;
    }

    /// <summary>
    /// The last argument must equal the number of values the callback writes, as it becomes the
    /// array header the service reads.
    /// </summary>
    public Task<OperationResult> CreateRoomAsync() => InvokeAsync(RoomHubNames.CREATE_ROOM, (ref MessagePackWriter writer) => writer.Write(2), 1);

    public Task<OperationResult> JoinRandomRoomAsync() => InvokeAsync(RoomHubNames.JOIN_RANDOM_ROOM, (ref MessagePackWriter _) => { }, 0);

    public async Task StartAsync()
    {
        await Pacing.StartAsync(thinkMs);
        await SendMoveAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Aborting makes the pending receive throw, which the loop takes as its end; without it
        // the await below would wait for the service to close.
        socket.Abort();
        socket.Dispose();
        await receiving;
    }

    private Task<OperationResult> InvokeAsync(string target, HubFrames.ArgumentsWriter writeArguments, int argumentCount)
    {
        answer = new TaskCompletionSource<OperationResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        return SendAsync(target, "1", writeArguments, argumentCount).ContinueWith(_ => answer.Task).Unwrap();
    }

    private Task SendMoveAsync()
    {
        (int high, int low) = Timestamps.Now();
        // A null id asks for no completion, so moves never touch the pending answer.
        return SendAsync(RoomHubNames.RAISE_EVENT, null, (ref MessagePackWriter writer) =>
        {
            writer.Write((byte)1);
            // The first two values carry the send timestamp, and the receiver reads only those.
            EventValue[] move = [EventValue.Of(high), EventValue.Of(low), EventValue.Of(3), EventValue.Of(4), EventValue.Of(1), EventValue.Of(-1)];
            MessagePackSerializer.Serialize(ref writer, move);
        }, 2);
    }

    private Task SendAsync(string target, string? invocationId, HubFrames.ArgumentsWriter writeArguments, int argumentCount) =>
        socket.SendAsync(HubFrames.Invocation(target, invocationId, writeArguments, argumentCount), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);

    private async Task<byte[]> ReceiveMessageAsync()
    {
        var message = new ArrayBufferWriter<byte>(256);
        while (true)
        {
            ValueWebSocketReceiveResult received = await socket.ReceiveAsync(message.GetMemory(256), CancellationToken.None);
            // Thrown as a WebSocketException so that the receive loop ends the same way as on an
            // aborted socket.
            if (received.MessageType == WebSocketMessageType.Close)
            {
                throw new WebSocketException("The service closed the connection.");
            }
            message.Advance(received.Count);
            if (received.EndOfMessage)
            {
                return message.WrittenSpan.ToArray();
            }
        }
    }

    private async Task ReceiveAllAsync()
    {
        try
        {
            while (true)
            {
                foreach (ReadOnlySequence<byte> frame in HubFrames.Split(await ReceiveMessageAsync()))
                {
                    Handle(frame);
                }
            }
        }
        catch (Exception ended) when (ended is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The run is over.
        }
    }

    private void Handle(ReadOnlySequence<byte> frame)
    {
        var reader = new MessagePackReader(frame);
        int fields = reader.ReadArrayHeader();
        int type = reader.ReadInt32();
        if (type == HubFrames.COMPLETION)
        {
            if (HubFrames.ReadCompletion(ref reader, fields) is OperationResult result)
            {
                answer?.TrySetResult(result);
            }
            return;
        }
        if (type != HubFrames.INVOCATION)
        {
            return;
        }
        reader.Skip();
        reader.Skip();
        string? target = reader.ReadString();
        reader.ReadArrayHeader();
        if (target == RoomHubNames.JOINED_ROOM)
        {
            reader.ReadArrayHeader();
            game = gameOfRoom(reader.ReadString()!);
        }
        else if (target == RoomHubNames.ROOM_EVENT)
        {
            reader.Skip();
            reader.Skip();
            reader.ReadArrayHeader();
            EventValue high = MessagePackSerializer.Deserialize<EventValue>(ref reader);
            EventValue low = MessagePackSerializer.Deserialize<EventValue>(ref reader);
            Latencies.Record(Timestamps.Join(high.IntValue, low.IntValue));
            if (game!.Delivered())
            {
                _ = ReplyAsync();
            }
        }
    }

    private async Task ReplyAsync()
    {
        // The pause comes before the timestamp is taken in SendMoveAsync, which keeps think time
        // out of the latency.
        await Pacing.ThinkAsync(thinkMs);
        await SendMoveAsync();
    }
}
