using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// Connections that leave from a chosen loopback address (127.0.0.2, 127.0.1.7, ...), so
/// one test machine can be many clients to the server's per-address cap.
/// </summary>
internal static class LoopbackSocket
{
    public static async Task<Socket> ConnectAsync(Uri server, IPAddress from, CancellationToken cancellation = default)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(server.Host, server.Port, cancellation);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public static async ValueTask<WebSocket> ConnectWebSocketAsync(Uri address, IPAddress from, CancellationToken cancellation)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
                new NetworkStream(await ConnectAsync(address, from, token), ownsSocket: true),
        };
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, new HttpMessageInvoker(handler), cancellation);
        return socket;
    }
}
