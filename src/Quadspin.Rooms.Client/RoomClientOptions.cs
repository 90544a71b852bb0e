namespace Quadspin.Rooms.Client;

/// <summary>Connection timings of a room client; the defaults suit the game.</summary>
public sealed class RoomClientOptions
{
    /// <summary>How often the client pings the server; keep it well under the server's client timeout.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A server silent this long is taken as lost.</summary>
    public TimeSpan ServerTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a connection attempt may take before it counts as failed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a lost connection keeps trying to come back before it is given up.</summary>
    public TimeSpan ReconnectWindow { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How long a close may take to tell the server; Dispose() waits for it, Disconnect() never does.</summary>
    public TimeSpan DisconnectWait { get; set; } = TimeSpan.FromSeconds(1);
}
