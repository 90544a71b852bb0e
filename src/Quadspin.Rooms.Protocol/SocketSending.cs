using System.IO.Pipelines;
using System.Net.WebSockets;

namespace Quadspin.Rooms.Protocol;

/// <summary>What one end of a room's line writes, carried to its WebSocket: the same on the server and in the client.</summary>
public static class SocketSending
{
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
}
