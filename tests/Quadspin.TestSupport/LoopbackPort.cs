using System.Net;
using System.Net.Sockets;

namespace Quadspin.TestSupport;

/// <summary>Ports on the loopback address that nothing listens on, never the game's default one.</summary>
public static class LoopbackPort
{
    /// <summary>A port the system just gave out as free.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>An address on this machine with no room service behind it.</summary>
    public static string SilentAddress() => $"http://127.0.0.1:{Free()}";
}
