namespace Quadspin.Rooms.Client;

/// <summary>Connection timings of a room client; the defaults suit the game.</summary>
public sealed class RoomClientOptions
{
    /// <summary>How often the client pings the server; keep it well under the server's client timeout.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// A server silent this long is taken as lost: two of its 5 s pings, so a dead line is suspected
    /// (and the player told) before the server gives the seat up as away.
    /// </summary>
    public TimeSpan ServerTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connection attempt may take before it counts as failed.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long one reconnect attempt may take before it is dropped for a fresh one, so a line that
    /// comes back is found within seconds instead of behind the kernel's backed-off retries.
    /// </summary>
    public TimeSpan AttemptTimeout { get; set; } = TimeSpan.FromSeconds(4);

    /// <summary>
    /// How long a lost connection keeps trying to come back before it is given up; long enough to
    /// outlast the server's own timeout and its 20 s hold of the seat.
    /// </summary>
    public TimeSpan ReconnectWindow { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Back on a line while the server has not yet noticed the old one is dead, the seat may not be
    /// held yet: the rejoin is asked again for this long before the seat counts as lost.
    /// </summary>
    public TimeSpan SeatWait { get; set; } = TimeSpan.FromSeconds(6);

    /// <summary>Number game events and acknowledge those received, so none is lost or applied twice across a fault.</summary>
    public bool NumberEvents { get; set; } = true;

    /// <summary>Take the other players' names and resignations (OnPlayerNamed, OnPlayerResigned); off, the server sends neither.</summary>
    public bool TakesNames { get; set; } = true;

    /// <summary>How long a close may take to tell the server; Dispose() waits for it, Disconnect() never does.</summary>
    public TimeSpan DisconnectWait { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The clock the waits above run on: the silent-server judgement, the connect and attempt
    /// give-ups, the pauses between reconnect attempts, the reconnect window and the seat wait.
    /// A test moves it on instead of sleeping; the close waits stay on real time.
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}
