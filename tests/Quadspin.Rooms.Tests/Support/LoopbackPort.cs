using System.Net;
using System.Net.Sockets;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>Ports on the loopback address that nothing listens on, for Redis and the load balancer the tests start.</summary>
internal static class LoopbackPort
{
    /// <summary>A port the system just gave out as free.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

}
