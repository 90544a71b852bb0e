using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Client;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>Starts real room servers on a free loopback port with quick keep-alives.</summary>
internal static class TestServers
{
    public static readonly RoomClientOptions ClientTimings = new()
    {
        KeepAliveInterval = TimeSpan.FromMilliseconds(500),
        ServerTimeout = TimeSpan.FromSeconds(10),
    };

    public static Task<RunningRoomServer> StartAsync(Action<RoomServerOptions>? configure = null)
    {
        var options = new RoomServerOptions
        {
            Address = "http://127.0.0.1:0",
            KeepAliveInterval = TimeSpan.FromMilliseconds(500),
            ClientTimeoutInterval = TimeSpan.FromSeconds(3),
            MinimumLogLevel = LogLevel.Warning,
        };
        configure?.Invoke(options);
        return RoomServer.StartAsync(options);
    }

    public static RoomSettings SettingsFor(string address, string appId = "quadspin", string appVersion = "1") =>
        new(address, appId, appVersion);
}
