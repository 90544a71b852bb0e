namespace Quadspin.Desktop;

/// <summary>Where the game keeps what it writes for itself, such as its log: $XDG_STATE_HOME/quadspin, or the platform's place for it.</summary>
internal static class StateFolder
{
    public static string Path(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quadspin");
        }

        string? stateHome = environment("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(stateHome) || !System.IO.Path.IsPathRooted(stateHome))
        {
            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }
            stateHome = System.IO.Path.Combine(home, ".local", "state");
        }
        return System.IO.Path.Combine(stateHome, "quadspin");
    }
}
