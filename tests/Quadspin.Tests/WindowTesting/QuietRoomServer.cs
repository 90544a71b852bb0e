using Quadspin.Rooms;

namespace Quadspin.Tests.WindowTesting;

/// <summary>A room server inside the test's process, on a free loopback port, logging warnings only.</summary>
public static class QuietRoomServer
{
    public static Task<RunningRoomServer> StartAsync() => RoomServer.StartAsync(new RoomServerOptions
    {
        Address = "http://127.0.0.1:0",
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    });
}
