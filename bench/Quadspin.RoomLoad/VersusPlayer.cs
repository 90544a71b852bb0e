using System.Buffers;
using System.Net.WebSockets;

namespace Quadspin.RoomLoad;

/// <summary>
/// A player of the side-by-side run, whatever server it talks to: seated in a room of two, then,
/// phase by phase, answering each move with the next after a think. The room's first seat
/// starts each phase; one move is in flight per room. A move still on its way when a phase
/// stops is neither counted nor answered, so no phase inherits another's.
/// </summary>
internal abstract class VersusPlayer : IAsyncDisposable
{
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(5);
    private readonly Lock gate = new();
    private readonly SemaphoreSlim sending = new(1, 1);
    private Task receiving = Task.CompletedTask;
    private List<long> delivered = [];
    private List<long> deliveredAcross = [];
    private long sent;
    private long received;
    private int phase;
    private bool playing;
    private int thinkMs;

    /// <summary>Whether this seat starts the exchange: known once <see cref="Paired"/> is done.</summary>
    public bool Starts { get; protected set; }

    /// <summary>Done once the room has both players and this seat knows whether it starts.</summary>
    public Task Paired => Pairing.Task;

    protected TaskCompletionSource Pairing { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Connects and takes a seat; done once the server has seated this player.</summary>
    public abstract Task SeatAsync();

    /// <summary>Leaves the room as a player who is done does, then closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            if (Socket.State == WebSocketState.Open)
            {
                await LeaveAsync();
                using var limit = new CancellationTokenSource(CloseLimit);
                await Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token);
            }
        }
        catch (Exception gone) when (gone is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // Closed already, or the server did not answer the close in time.
        }
        Socket.Abort();
        Socket.Dispose();
        await receiving;
    }

    /// <summary>Tells the server this player is leaving, before the connection closes.</summary>
    protected virtual Task LeaveAsync() => Task.CompletedTask;

    /// <summary>Keeps a quiet connection alive, where the server wants to hear from it.</summary>
    public virtual Task KeepAliveAsync() => Task.CompletedTask;

    protected ClientWebSocket Socket { get; } = new();

    public void Play(int think)
    {
        int mine;
        lock (gate)
        {
            thinkMs = think;
            playing = true;
            mine = ++phase;
        }
        if (Starts)
        {
            _ = FirstMoveAsync(mine);
        }
    }

    /// <summary>
    /// The node behind the balancer this player reached (from the balancer's answer), or 0 when
    /// it was not told; a move carries its sender's node so its receiver can tell a move that
    /// crossed from one node to another.
    /// </summary>
    public int Node { get; protected set; }

    /// <summary>Moves this player sent and moves it received, every phase and between phases alike.</summary>
    public (long Sent, long Received) Counts => (Interlocked.Read(ref sent), Interlocked.Read(ref received));

    /// <summary>Ends the phase and hands over the delivery times of its moves, in Stopwatch ticks: those from a player on this node, then those from another node.</summary>
    public (List<long> Same, List<long> Across) Stop()
    {
        lock (gate)
        {
            playing = false;
            phase++;
            (List<long>, List<long>) times = (delivered, deliveredAcross);
            delivered = [];
            deliveredAcross = [];
            return times;
        }
    }

    /// <summary>Sends a move stamped with the given Stopwatch timestamp.</summary>
    protected abstract Task SendMoveAsync(long timestamp);

    /// <summary>What the server sent, one WebSocket message at a time, once seated.</summary>
    protected abstract void Handle(byte[] message);

    protected void StartReceiving() => receiving = Task.Run(ReceiveAllAsync);

    /// <summary>One message at a time on the socket, whoever sends it.</summary>
    protected async Task SendAsync(ReadOnlyMemory<byte> message, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        await sending.WaitAsync();
        try
        {
            await Socket.SendAsync(message, type, endOfMessage: true, CancellationToken.None);
        }
        finally
        {
            sending.Release();
        }
    }

    protected async Task<byte[]> ReceiveMessageAsync()
    {
        var message = new ArrayBufferWriter<byte>(256);
        while (true)
        {
            ValueWebSocketReceiveResult received = await Socket.ReceiveAsync(message.GetMemory(256), CancellationToken.None);
            if (received.MessageType == WebSocketMessageType.Close)
            {
                throw new WebSocketException("The server closed the connection.");
            }
            message.Advance(received.Count);
            if (received.EndOfMessage)
            {
                return message.WrittenSpan.ToArray();
            }
        }
    }

    /// <summary>A move from the other seat, stamped when it was sent; from a player on the given node when that is known.</summary>
    protected void Received(long sentTimestamp, int senderNode = 0)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        Interlocked.Increment(ref received);
        int mine;
        lock (gate)
        {
            if (!playing)
            {
                return;
            }
            (senderNode != Node ? deliveredAcross : delivered).Add(now - sentTimestamp);
            mine = phase;
        }
        _ = ReplyAsync(mine);
    }

    private async Task ReceiveAllAsync()
    {
        try
        {
            while (true)
            {
                Handle(await ReceiveMessageAsync());
            }
        }
        catch (Exception ended) when (ended is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The run is over.
        }
        catch (Exception broken)
        {
            Console.Error.WriteLine($"A player stopped reading: {broken}");
        }
    }

    private async Task FirstMoveAsync(int mine)
    {
        await Pacing.StartAsync(thinkMs);
        await MoveIfStillAsync(mine);
    }

    private async Task ReplyAsync(int mine)
    {
        await Pacing.ThinkAsync(thinkMs);
        await MoveIfStillAsync(mine);
    }

    private async Task MoveIfStillAsync(int mine)
    {
        lock (gate)
        {
            if (!playing || phase != mine)
            {
                return;
            }
        }
        try
        {
            Interlocked.Increment(ref sent);
            await SendMoveAsync(System.Diagnostics.Stopwatch.GetTimestamp());
        }
        catch (Exception gone) when (gone is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The connection went away; the phase's counts show it.
        }
    }
}
