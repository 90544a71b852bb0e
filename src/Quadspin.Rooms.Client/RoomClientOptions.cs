namespace Quadspin.Rooms.Client;

/// <summary>Connection timings of a room client; the defaults suit the game.</summary>
public sealed class RoomClientOptions
{
    /// <summary>How often the client pings the server; keep it well under the server's client timeout.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A server silent this long is taken as lost.</summary>
    public TimeSpan ServerTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long Disconnect() may block while it tells the server.</summary>
    public TimeSpan DisconnectWait { get; set; } = TimeSpan.FromSeconds(1);
}
