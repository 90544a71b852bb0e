using System.Net;
using System.Net.Sockets;

namespace Quadspin.RoomLoad;

/// <summary>
/// Connections from one loopback source address of a worker's own: the kernel has only about
/// 28,000 local ports for each pair of source and destination addresses, so many players spread
/// over 127.0.x.y sources.
/// </summary>
internal static class SourceAddress
{
    public static HttpMessageInvoker Invoker(IPAddress source)
    {
        if (!IPAddress.IsLoopback(source))
        {
            throw new ArgumentException($"players connect from loopback only, not {source}");
        }
        return new HttpMessageInvoker(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        });
    }
}
