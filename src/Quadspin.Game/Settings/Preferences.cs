using System.Text.Json;
using Quadspin.Engine.Core;

namespace Quadspin.Game.Settings;

/// <summary>
/// The player's remembered choices for the whole run, across scene loads. The program installs it
/// with the file to keep them in; a world without one (a test) keeps them in memory only.
/// A damaged or unreadable file gives one warning and the defaults.
/// </summary>
public sealed class Preferences : Component
{
    private string? path;

    public PreferenceValues Values { get; private set; } = new();

    /// <summary>The preferences of this world; in memory only when the program installed none.</summary>
    public static Preferences For(World world) => world.FindComponent<Preferences>() ?? Install(world, path: null);

    /// <summary>Puts preferences kept in the given file (null: in memory) into the world.</summary>
    public static Preferences Install(World world, string? path)
    {
        GameObject o = world.CreateObject("Preferences");
        o.DontDestroyOnLoad();
        Preferences preferences = o.AddComponent<Preferences>();
        preferences.path = path;
        preferences.Values = path is null ? new PreferenceValues() : Read(path, world);
        return preferences;
    }

    /// <summary>Changes the values and writes them to the file at once.</summary>
    public void Change(Func<PreferenceValues, PreferenceValues> change)
    {
        Values = change(Values);
        if (path is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + ".new";
            File.WriteAllText(temporary, JsonSerializer.Serialize(Values, PreferencesJson.Default.PreferenceValues));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"Preferences could not be saved to {path} ({failure.Message}).");
        }
    }

    private static PreferenceValues Read(string path, World world)
    {
        if (!File.Exists(path))
        {
            return new PreferenceValues();
        }
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), PreferencesJson.Default.PreferenceValues) ?? new PreferenceValues();
        }
        catch (Exception damage) when (damage is JsonException or IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Preferences file {path} cannot be read ({damage.Message}); using the defaults.");
            return new PreferenceValues();
        }
    }
}
