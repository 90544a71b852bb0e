using System.IO.Pipelines;
using System.Net.WebSockets;

namespace Quadspin.Rooms.Protocol;

/// <summary>
/// The pipes between a room's WebSocket and its hub, the same on the server and in the client: both run
/// inline, and what the hub side writes is carried to the socket.
/// </summary>
public static class LinePipes
{
    /// <summary>
    /// A pipe whose reader and writer go on on the thread that woke them, not a pool thread: nothing on
    /// either end of a line blocks a thread. A writer waits once <paramref name="mostWaiting"/> bytes wait.
    /// </summary>
    public static PipeOptions Inline(long mostWaiting) => new(
        readerScheduler: PipeScheduler.Inline,
        writerScheduler: PipeScheduler.Inline,
        pauseWriterThreshold: mostWaiting,
        resumeWriterThreshold: mostWaiting / 2,
        useSynchronizationContext: false);

    /// <summary>The hub's side of a line: what it reads from the socket and what it writes to it.</summary>
    public static IDuplexPipe HubSide(Pipe incoming, Pipe outgoing) => new DuplexPipe(incoming.Reader, outgoing.Writer);

    /// <summary>
    /// Sends what <paramref name="reader"/> holds, all that one read returns as one binary WebSocket message,
    /// until its writer completes or the read is canceled; then closes the socket's side if it is still open.
    /// A line that fails ends quietly: the reading side tells the hub.
    /// </summary>
    public static async Task SendAsync(WebSocket socket, PipeReader reader, CancellationToken cancellationToken)
    {
        try
        {
            while (true)
            {
                ReadResult result = await reader.ReadAsync(CancellationToken.None);
                if (result.IsCanceled)
                {
                    break;
                }

                ReadOnlyMemory<byte> part = default;
                bool any = false;
                foreach (ReadOnlyMemory<byte> next in result.Buffer)
                {
                    if (any)
                    {
                        await socket.SendAsync(part, WebSocketMessageType.Binary, WebSocketMessageFlags.None, cancellationToken);
                    }
                    (part, any) = (next, true);
                }
                if (any)
                {
                    await socket.SendAsync(part, WebSocketMessageType.Binary, WebSocketMessageFlags.EndOfMessage, cancellationToken);
                }
                reader.AdvanceTo(result.Buffer.End);
                if (result.IsCompleted)
                {
                    break;
                }
            }
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancellationToken);
            }
        }
        catch (Exception)
        {
            // The line is gone.
        }
        finally
        {
            await reader.CompleteAsync();
        }
    }

    private sealed class DuplexPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }
}
