namespace Quadspin.Game.Online;

/// <summary>
/// A room server that the program can start inside its own process, so that two windows on one
/// machine can play with nothing else set up. The game asks; the program that hosts it decides how.
/// </summary>
public interface IEmbeddedRoomServer
{
    /// <summary>Whether the address is on this machine, so that a server started here would answer it.</summary>
    bool Serves(string address);

    /// <summary>
    /// Makes sure something answers at the address, starting a server when nothing does. Runs off
    /// the main thread and touches no game state: its result is a warning to log, or null.
    /// </summary>
    Task<string?> EnsureRunningAsync(string address);
}
