/*
 * Plays one side of a room by writing and reading MessagePack hub messages directly on a
 * WebSocket. ConnectAsync does the JSON handshake and then starts a receive loop, which is the
 * socket's only reader from then on. The loop cuts messages into length-prefixed frames and passes
 * each to Handle, which completes the pending room call, picks up the shared RelayGame on joining,
 * or records a latency and replies. A room must be created or joined before StartAsync, since a
 * delivered event needs the game to be set.
 */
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
    /// <summary>
    /// Ends each JSON handshake message; the binary frames after it carry a length prefix instead.
    /// </summary>
    private const byte RECORD_SEPARATOR = 0x1e;
    private const int INVOCATION = 1;
    private const int COMPLETION = 3;
    /// <summary>
    /// The result kind inside a completion, not a message type, although it equals COMPLETION.
    /// </summary>
    private const int RESULT = 3;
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
        Uri hub = new UriBuilder(RoomHubNames.HubUri(address, "quadspin", "load")) { Scheme = "ws" }.Uri;
        await player.socket.ConnectAsync(hub, CancellationToken.None);
        byte[] hello = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");
        await player.socket.SendAsync(hello, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        // Read here directly, before the loop starts, because the socket allows one receive at a
        // time. The reply must match exactly, with nothing following it in the same message.
        string answer = Encoding.UTF8.GetString(await player.ReceiveMessageAsync());
        if (answer != "{}\u001e")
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

    private Task<OperationResult> InvokeAsync(string target, MessageWriter writeArguments, int argumentCount)
    {
        // Set before sending, so a quick completion finds it. Continuations run elsewhere, so the
        // caller's code does not hold up the receive loop.
        answer = new TaskCompletionSource<OperationResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The id is the same for every call, and Handle skips it without comparing, which works
        // because only one call is pending.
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

    /// <summary>
    /// Needed because the writer is a ref struct passed by reference, which Action cannot express.
    /// </summary>
    private delegate void MessageWriter(ref MessagePackWriter writer);

    /// <summary>One invocation, [1, headers, id, target, arguments, stream ids], behind its varint length.</summary>
    private async Task SendAsync(string target, string? invocationId, MessageWriter writeArguments, int argumentCount)
    {
        var body = new ArrayBufferWriter<byte>(64);
        var writer = new MessagePackWriter(body);
        writer.WriteArrayHeader(6);
        writer.Write(INVOCATION);
        writer.WriteMapHeader(0);
        writer.Write(invocationId);
        writer.Write(target);
        writer.WriteArrayHeader(argumentCount);
        writeArguments(ref writer);
        writer.WriteArrayHeader(0);
        writer.Flush();
        // A 32-bit length takes at most five bytes at seven bits each.
        byte[] frame = new byte[body.WrittenCount + 5];
        int at = 0;
        // Writes the low seven bits first and sets the high bit while more follow: a length of 300
        // becomes 0xAC 0x02.
        for (uint length = (uint)body.WrittenCount; ; length >>= 7)
        {
            frame[at++] = (byte)(length < 0x80 ? length : (length & 0x7f) | 0x80);
            if (length < 0x80)
            {
                break;
            }
        }
        body.WrittenSpan.CopyTo(frame.AsSpan(at));
        await socket.SendAsync(frame.AsMemory(0, at + body.WrittenCount), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
    }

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
                byte[] message = await ReceiveMessageAsync();
                int at = 0;
                // One WebSocket message may hold several frames, but each frame must lie wholly
                // within it, as nothing is carried over to the next.
                while (at < message.Length)
                {
                    int length = 0;
                    int shift = 0;
                    byte next;
                    // Reverses the length prefix: 0xAC 0x02 gives 44 + (2 << 7) = 300.
                    do
                    {
                        next = message[at++];
                        length |= (next & 0x7f) << shift;
                        shift += 7;
                    }
                    while ((next & 0x80) != 0);
                    Handle(new ReadOnlySequence<byte>(message, at, length));
                    at += length;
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
        if (type == COMPLETION)
        {
            // Skips the headers and the invocation id to reach the result kind.
            reader.Skip();
            reader.Skip();
            // A completion carrying a value has five fields; a shorter or different one leaves the
            // answer pending.
            if (fields > 4 && reader.ReadInt32() == RESULT)
            {
                reader.ReadArrayHeader();
                short code = reader.ReadInt16();
                answer?.TrySetResult(OperationResult.Fail(code, reader.ReadString() ?? ""));
            }
            return;
        }
        // Other message types, such as pings, need no reply here.
        if (type != INVOCATION)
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
            // Players who join the same room name get the same game, so both count down one
            // budget.
            game = gameOfRoom(reader.ReadString()!);
        }
        else if (target == RoomHubNames.ROOM_EVENT)
        {
            // The event's values are the third argument, so the first two are passed over.
            reader.Skip();
            reader.Skip();
            reader.ReadArrayHeader();
            EventValue high = MessagePackSerializer.Deserialize<EventValue>(ref reader);
            EventValue low = MessagePackSerializer.Deserialize<EventValue>(ref reader);
            Latencies.Record(Timestamps.Join(high.IntValue, low.IntValue));
            // With a budget of 200, the 200th delivery returns false and completes the game, so no
            // reply follows.
            if (game!.Delivered())
            {
                // Not awaited, so the think time does not block the receive loop.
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
