using System.IO.Pipelines;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Client.Transport;

/// <summary>
/// The hub client's connection to the room server: one WebSocket, its messages handed to the hub
/// client on the thread that read them, and what the client sends written to the socket on the
/// thread that sent it. The hub client's own transport hands every message to another pool
/// thread on the way in and again on the way out, and on a busy machine each hand-off waits for
/// a sleeping thread to wake.
/// </summary>
internal sealed class RoomSocket : ConnectionContext
{
    // What one read takes at most; a room's messages are far smaller.
    private const int READ_SIZE = 4096;
    // How much may wait in either direction before the side that writes waits for the other.
    private const long MOST_WAITING = 1024 * 1024;
    // How long a close waits for the server's answer before the socket is dropped.
    private static readonly TimeSpan CLOSE_WAIT = TimeSpan.FromSeconds(5);

    // Nothing here blocks a thread: the socket's reads and writes are awaited, and the hub
    // client only parses and queues what arrives.
    private static readonly PipeOptions Inline = LinePipes.Inline(MOST_WAITING);

    private readonly ClientWebSocket socket;
    private readonly Pipe incoming = new(Inline);
    private readonly Pipe outgoing = new(Inline);
    private readonly CancellationTokenSource aborted = new();
    private Task receiving = Task.CompletedTask;
    private Task sending = Task.CompletedTask;
    private SilenceWatch? silence;
    private volatile TimeoutException? silent;

    private RoomSocket(ClientWebSocket socket)
    {
        this.socket = socket;
        Transport = LinePipes.HubSide(incoming, outgoing);
    }

    public override string ConnectionId { get; set; } = Guid.NewGuid().ToString("N");
    public override IFeatureCollection Features { get; } = new FeatureCollection();
    public override IDictionary<object, object?> Items { get; set; } = new Dictionary<object, object?>();
    public override IDuplexPipe Transport { get; set; }
    public override CancellationToken ConnectionClosed
    {
        get => aborted.Token;
        set { }
    }

    /// <summary>
    /// Opens the WebSocket to <paramref name="address"/> (http and https become ws and wss). With a
    /// <paramref name="watch"/>, a server silent past its limit ends the line with a timeout at once:
    /// no close is waited for from a server that no longer answers.
    /// </summary>
    public static async Task<RoomSocket> ConnectAsync(Uri address, Func<Action, SilenceWatch>? watch, CancellationToken cancellationToken)
    {
        var socket = new ClientWebSocket();
        try
        {
            await socket.ConnectAsync(SocketAddress(address), cancellationToken);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var connection = new RoomSocket(socket);
        connection.silence = watch?.Invoke(connection.OnSilent);
        connection.receiving = connection.ReceiveAsync();
        connection.sending = connection.SendAsync();
        return connection;
    }

    public override void Abort(ConnectionAbortedException abortReason)
    {
        socket.Abort();
        try
        {
            aborted.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Closed already: nothing is left to stop.
        }
    }

    private void OnSilent()
    {
        silent = new TimeoutException("The room service sent nothing for too long; the line is taken as lost.");
        Abort();
    }

    public override async ValueTask DisposeAsync()
    {
        silence?.Dispose();
        // The hub client has stopped writing by now; the close goes out after what it wrote,
        // and a server that does not answer it is not waited for long.
        await outgoing.Writer.CompleteAsync();
        await Task.WhenAny(Task.WhenAll(sending, receiving), Task.Delay(CLOSE_WAIT));
        if (!receiving.IsCompleted || !sending.IsCompleted)
        {
            Abort();
        }
        await Task.WhenAll(sending, receiving);
        await incoming.Reader.CompleteAsync();
        socket.Dispose();
        aborted.Dispose();
    }

    private static Uri SocketAddress(Uri address) => new UriBuilder(address)
    {
        Scheme = address.Scheme == Uri.UriSchemeHttps ? "wss" : address.Scheme == Uri.UriSchemeHttp ? "ws" : address.Scheme,
    }.Uri;

    private async Task ReceiveAsync()
    {
        PipeWriter writer = incoming.Writer;
        Exception? failure = null;
        try
        {
            while (true)
            {
                ValueWebSocketReceiveResult read = await socket.ReceiveAsync(writer.GetMemory(READ_SIZE), aborted.Token);
                if (read.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }

                silence?.Heard();
                writer.Advance(read.Count);
                FlushResult flushed = await writer.FlushAsync();
                if (flushed.IsCompleted)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            failure = silent ?? (aborted.IsCancellationRequested ? null : e);
        }
        finally
        {
            silence?.Dispose();
            await writer.CompleteAsync(failure);
            // The server has closed, or the line is gone: the client's writes have nowhere to go.
            outgoing.Reader.CancelPendingRead();
        }
    }

    // The line is gone when a send fails; the read side tells the hub client.
    private Task SendAsync() => LinePipes.SendAsync(socket, outgoing.Reader, aborted.Token);
}
