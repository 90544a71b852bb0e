namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// A configuration folder of a test's own (XDG_CONFIG_HOME), so that a game run by a test never
/// reads or writes the player's settings. Deleted on dispose.
/// </summary>
public sealed class SettingsFolder : IDisposable
{
    public const string VARIABLE = "XDG_CONFIG_HOME";

    public string Path { get; } = Directory.CreateTempSubdirectory("quadspin-config-").FullName;

    /// <summary>The given environment with this folder as the configuration home, unless it names one already.</summary>
    public Dictionary<string, string> Around(IReadOnlyDictionary<string, string>? environment)
    {
        var result = new Dictionary<string, string>(environment ?? new Dictionary<string, string>());
        result.TryAdd(VARIABLE, Path);
        return result;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
