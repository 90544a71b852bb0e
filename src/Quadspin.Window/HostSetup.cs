namespace Quadspin.Window;

/// <summary>
/// What the program gives the window host beyond the command line: its log file, its icon, the
/// window's last placement and where to hand the placement when the window closes.
/// </summary>
public sealed record HostSetup
{
    /// <summary>The log file; null to log to the console alone.</summary>
    public string? LogPath { get; init; }

    public WindowIcon? Icon { get; init; }

    /// <summary>
    /// The placement the window had when it last closed, null the first time. Read while the
    /// window opens: the world waits for it to learn its size, and the window to place itself.
    /// </summary>
    public Task<WindowPlacement?> LastPlacement { get; init; } = Task.FromResult<WindowPlacement?>(null);

    /// <summary>Called once as the window closes after a normal run (not for runs of a set number of frames).</summary>
    public Action<WindowPlacement>? KeepPlacement { get; init; }
}
