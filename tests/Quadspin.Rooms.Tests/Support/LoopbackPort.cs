using System.Net;
using System.Net.Sockets;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>Ports on the loopback address that nothing listens on, for servers a test starts as processes.</summary>
internal static class LoopbackPort
{
    /// <summary>A port the system just gave out as free.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Waits until something accepts connections on the port, or the process it belongs to ends.</summary>
    public static async Task WaitUntilListeningAsync(int port, Func<bool> gone, string what)
    {
        DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < giveUp)
        {
            if (gone())
            {
                throw new InvalidOperationException($"{what} ended before it listened on port {port}");
            }
            using var probe = new TcpClient();
            try
            {
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new TimeoutException($"{what} did not listen on port {port}");
    }
}
