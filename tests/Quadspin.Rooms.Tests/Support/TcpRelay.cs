using System.Net;
using System.Net.Sockets;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>
/// A loopback TCP relay in front of the server, so a test can cut a client's line
/// abruptly (Sever) or make it go silent without closing (Freeze), as real networks do.
/// </summary>
internal sealed class TcpRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly List<Socket> sockets = [];
    private readonly CancellationTokenSource stopping = new();
    private volatile bool frozen;

    public TcpRelay(string serverAddress)
    {
        target = new Uri(serverAddress);
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = AcceptAsync();
    }

    public string Address { get; }

    /// <summary>Stops passing bytes either way but keeps the sockets open: a silent, vanished peer.</summary>
    public void Freeze() => frozen = true;

    /// <summary>Drops every connection at once with a reset, as when the client's process is killed.</summary>
    public void Sever()
    {
        lock (sockets)
        {
            foreach (Socket socket in sockets)
            {
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            }
            sockets.Clear();
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        Sever();
        stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket inbound;
            try
            {
                inbound = await listener.AcceptSocketAsync(stopping.Token);
            }
            catch (Exception)
            {
                return;
            }
            var outbound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await outbound.ConnectAsync(target.Host, target.Port);
            lock (sockets)
            {
                sockets.Add(inbound);
                sockets.Add(outbound);
            }
            _ = CopyAsync(inbound, outbound);
            _ = CopyAsync(outbound, inbound);
        }
    }

    private async Task CopyAsync(Socket from, Socket to)
    {
        byte[] buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await from.ReceiveAsync(buffer, SocketFlags.None, stopping.Token);
                if (read == 0)
                {
                    to.Shutdown(SocketShutdown.Send);
                    return;
                }
                if (frozen)
                {
                    continue;
                }
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, stopping.Token);
            }
        }
        catch (Exception)
        {
            // One side went away; the relay's job for this pair is done.
        }
    }
}
