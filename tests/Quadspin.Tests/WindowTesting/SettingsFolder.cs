namespace Quadspin.Tests.WindowTesting;

/// <summary>
/// A configuration folder of a test's own (XDG_CONFIG_HOME), and a state folder for its log
/// (XDG_STATE_HOME), so that a game run by a test never reads or writes the player's files.
/// Deleted on dispose.
/// </summary>
public sealed class SettingsFolder : IDisposable
{
    public const string VARIABLE = "XDG_CONFIG_HOME";
    public const string STATE_VARIABLE = "XDG_STATE_HOME";

    private readonly string root = Directory.CreateTempSubdirectory("quadspin-home-").FullName;

    /// <summary>With <paramref name="nameAsked"/>, the game's preferences say the first online game asked the player's name already.</summary>
    public SettingsFolder(bool nameAsked = true)
    {
        Path = System.IO.Path.Combine(root, "config");
        StatePath = System.IO.Path.Combine(root, "state");
        if (nameAsked)
        {
            MarkNameAsked(Path);
        }
    }

    /// <summary>Writes the game's preferences into a configuration home: the first online game asked the player's name already.</summary>
    public static void MarkNameAsked(string configurationHome)
    {
        string game = System.IO.Path.Combine(configurationHome, "quadspin");
        Directory.CreateDirectory(game);
        File.WriteAllText(System.IO.Path.Combine(game, "preferences.json"), "{\n  \"nameAsked\": true\n}\n");
    }

    /// <summary>The configuration home.</summary>
    public string Path { get; }

    /// <summary>The state home, where the game keeps its log.</summary>
    public string StatePath { get; }

    /// <summary>The given environment with this folder as the configuration home, unless it names one already.</summary>
    public Dictionary<string, string> Around(IReadOnlyDictionary<string, string>? environment)
    {
        var result = new Dictionary<string, string>(environment ?? new Dictionary<string, string>());
        result.TryAdd(VARIABLE, Path);
        result.TryAdd(STATE_VARIABLE, StatePath);
        return result;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
