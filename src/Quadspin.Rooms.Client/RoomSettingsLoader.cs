using System.Text.Json;

namespace Quadspin.Rooms.Client;

/// <summary>
/// Reads the room settings: the file quadspin/rooms.json in the user's configuration
/// folder (written with defaults on first use), then QUADSPIN_ROOM_ADDRESS, then the
/// --room-address option as the program read it, each overriding the one before.
/// A damaged or unreadable file gives one warning and the defaults, and is left as it is.
/// The application identity and version are this build's, never the file's.
/// </summary>
public static class RoomSettingsLoader
{
    public const string ADDRESS_VARIABLE = "QUADSPIN_ROOM_ADDRESS";
    public const string ADDRESS_OPTION = "--room-address";

    /// <summary>Loads the settings with the address option (null when not given) and the environment; warnings go to warn.</summary>
    public static RoomSettings Load(string? addressOption, Func<string, string?> environment, Action<string> warn) =>
        Load(addressOption, environment, warn, out _);

    /// <summary>As above, and tells where the address came from.</summary>
    public static RoomSettings Load(string? addressOption, Func<string, string?> environment, Action<string> warn,
        out RoomAddressSource source)
    {
        RoomSettings settings = ReadOrCreateFile(SettingsPath(environment), warn);
        // The file as first written holds the default address: that is nobody's choice.
        source = settings.ServiceAddress == RoomSettings.DEFAULT_ADDRESS ? RoomAddressSource.Default : RoomAddressSource.File;
        settings = Override(settings, environment(ADDRESS_VARIABLE), ADDRESS_VARIABLE, warn, RoomAddressSource.Environment, ref source);
        return Override(settings, addressOption, ADDRESS_OPTION, warn, RoomAddressSource.Option, ref source);
    }

    /// <summary>$XDG_CONFIG_HOME/quadspin/rooms.json, or ~/.config/quadspin/rooms.json.</summary>
    public static string SettingsPath(Func<string, string?> environment)
    {
        string? configHome = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
        {
            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }
            configHome = Path.Combine(home, ".config");
        }
        return Path.Combine(configHome, "quadspin", "rooms.json");
    }

    private static RoomSettings ReadOrCreateFile(string path, Action<string> warn)
    {
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            WriteDefaults(path, warn);
            return RoomSettings.Defaults;
        }
        try
        {
            RoomSettingsFile? file = JsonSerializer.Deserialize(File.ReadAllText(path), RoomSettingsJson.Default.RoomSettingsFile);
            if (file is null || !IsAddress(file.ServiceAddress))
            {
                warn($"Room settings file {path} is incomplete or has an invalid address; using the defaults.");
                return RoomSettings.Defaults;
            }
            return RoomSettings.Defaults with { ServiceAddress = file.ServiceAddress! };
        }
        catch (JsonException damage)
        {
            warn($"Room settings file {path} is damaged ({damage.Message}); using the defaults.");
        }
        catch (Exception unreadable) when (unreadable is IOException or UnauthorizedAccessException)
        {
            warn($"Room settings file {path} cannot be read ({unreadable.Message}); using the defaults.");
        }
        return RoomSettings.Defaults;
    }

    private static void WriteDefaults(string path, Action<string> warn)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = new RoomSettingsFile { ServiceAddress = RoomSettings.DEFAULT_ADDRESS };
            File.WriteAllText(path, JsonSerializer.Serialize(file, RoomSettingsJson.Default.RoomSettingsFile));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            warn($"Room settings could not be saved to {path} ({failure.Message}); using the defaults.");
        }
    }

    private static RoomSettings Override(RoomSettings settings, string? address, string name, Action<string> warn,
        RoomAddressSource from, ref RoomAddressSource source)
    {
        if (address is null)
        {
            return settings;
        }
        if (!IsAddress(address))
        {
            warn($"Ignoring room address from {name}: '{address}' is not an http or https address.");
            return settings;
        }
        source = from;
        return settings with { ServiceAddress = address };
    }

    private static bool IsAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
