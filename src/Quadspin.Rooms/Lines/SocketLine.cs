using System.IO.Pipelines;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections.Features;
using Microsoft.AspNetCore.Http.Features;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Lines;

/// <summary>
/// One player's WebSocket as the hub sees its connection. A message read from the socket is handed
/// to the hub on the thread that read it, and what the hub writes goes to the socket on the thread
/// that wrote it: the framework's own transport hands each message to another pool thread on the
/// way in and again on the way out, and at game pace each hand-off wakes a sleeping thread.
/// </summary>
internal sealed class SocketLine : ConnectionContext,
    IConnectionHeartbeatFeature, IConnectionLifetimeNotificationFeature, ITransferFormatFeature, IHttpContextFeature
{
    // What one read takes at most; a room's messages are far smaller.
    private const int READ_SIZE = 4096;
    // What the hub may queue for a slow reader before its writes wait.
    private const long MOST_WAITING_OUT = 64 * 1024;

    private readonly WebSocket socket;
    private readonly Pipe incoming;
    private readonly Pipe outgoing;
    private readonly CancellationTokenSource closed = new();
    private readonly CancellationTokenSource closeAsked = new();
    private readonly object beats = new();
    private List<(Action<object> Beat, object State)>? heartbeats;
    private volatile bool cut;

    public SocketLine(HttpContext http, WebSocket socket, long mostWaitingIn)
    {
        HttpContext = http;
        this.socket = socket;
        // Nothing in the hub blocks a thread: its locks are short and its waits asynchronous.
        incoming = new Pipe(LinePipes.Inline(mostWaitingIn));
        outgoing = new Pipe(LinePipes.Inline(MOST_WAITING_OUT));
        Transport = LinePipes.HubSide(incoming, outgoing);
        ConnectionClosed = closed.Token;
        Features.Set<IConnectionHeartbeatFeature>(this);
        Features.Set<IConnectionLifetimeNotificationFeature>(this);
        Features.Set<ITransferFormatFeature>(this);
        Features.Set<IHttpContextFeature>(this);
    }

    public override string ConnectionId { get; set; } = Guid.NewGuid().ToString("N");
    public override IFeatureCollection Features { get; } = new FeatureCollection(4);
    public override IDictionary<object, object?> Items { get; set; } = new Dictionary<object, object?>();
    public override IDuplexPipe Transport { get; set; }
    public override CancellationToken ConnectionClosed { get; set; }

    public HttpContext? HttpContext { get; set; }

    public CancellationToken ConnectionClosedRequested
    {
        get => closeAsked.Token;
        set { }
    }

    // The hub speaks MessagePack only.
    public TransferFormat SupportedFormats { get; } = TransferFormat.Binary;

    public TransferFormat ActiveFormat { get; set; } = TransferFormat.Binary;

    public void OnHeartbeat(Action<object> action, object state)
    {
        lock (beats)
        {
            (heartbeats ??= []).Add((action, state));
        }
    }

    /// <summary>Runs what the hub asked to hear once a second: its keep-alive and its client timeout.</summary>
    public void Beat()
    {
        lock (beats)
        {
            if (heartbeats is null)
            {
                return;
            }
            foreach ((Action<object> beat, object state) in heartbeats)
            {
                beat(state);
            }
        }
    }

    public void RequestClose()
    {
        try
        {
            closeAsked.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Closed already.
        }
    }

    public override void Abort(ConnectionAbortedException abortReason)
    {
        Cut();
        outgoing.Reader.CancelPendingRead();
        // Whoever is told runs on the pool, not inside the caller's own work.
        ThreadPool.UnsafeQueueUserWorkItem(static line => line.Closed(), this, preferLocal: false);
    }

    private void Cut()
    {
        cut = true;
        socket.Abort();
        incoming.Writer.CancelPendingFlush();
    }

    /// <summary>
    /// Carries messages both ways until either side ends; a side that ends first gives the other
    /// <paramref name="closeWait"/> to finish (the client's answer to a close, or what the hub still sends).
    /// </summary>
    public async Task CarryAsync(TimeSpan closeWait)
    {
        Task receiving = ReceiveAsync();
        Task sending = SendAsync();
        Task first = await Task.WhenAny(receiving, sending);
        Task other = first == receiving ? sending : receiving;
        if (first == receiving)
        {
            // The client has closed or is gone: nothing more goes out but the answer to its close.
            outgoing.Reader.CancelPendingRead();
        }
        if (await Task.WhenAny(other, Task.Delay(closeWait)) != other)
        {
            Cut();
        }
        await other;
        Closed();
    }

    /// <summary>Ends the hub's side once the hub is done with the line.</summary>
    public async Task HubDoneAsync(Exception? failure)
    {
        await outgoing.Writer.CompleteAsync(failure);
        await incoming.Reader.CompleteAsync();
    }

    public override ValueTask DisposeAsync()
    {
        HttpContext = null;
        // Disposed with the line, the socket's keep-alive timer stops with it too.
        socket.Dispose();
        closed.Dispose();
        closeAsked.Dispose();
        return ValueTask.CompletedTask;
    }

    private void Closed()
    {
        try
        {
            closed.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Told already.
        }
    }

    private async Task ReceiveAsync()
    {
        PipeWriter writer = incoming.Writer;
        Exception? failure = null;
        try
        {
            while (true)
            {
                // An idle line holds no buffer: the read waits for data before taking memory.
                ValueWebSocketReceiveResult ready = await socket.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None);
                if (ready.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
                ValueWebSocketReceiveResult read = await socket.ReceiveAsync(writer.GetMemory(READ_SIZE), CancellationToken.None);
                if (read.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }
                writer.Advance(read.Count);
                FlushResult flushed = await writer.FlushAsync();
                if (flushed.IsCompleted || flushed.IsCanceled)
                {
                    break;
                }
            }
        }
        catch (WebSocketException lost) when (lost.WebSocketErrorCode == WebSocketError.ConnectionClosedPrematurely)
        {
            // The client went without a close: a lost line, not a fault.
        }
        catch (Exception e)
        {
            // A line cut on purpose is no fault either; anything else the hub hears as the line's end.
            failure = cut ? null : e;
        }
        finally
        {
            await writer.CompleteAsync(failure);
        }
    }

    private Task SendAsync() => LinePipes.SendAsync(socket, outgoing.Reader, CancellationToken.None);
}
