using System.Reflection;

namespace Quadspin.Rooms.Client;

/// <summary>Where the room server is and who this game is; players meet only the same identity and version.</summary>
public sealed record RoomSettings(string ServiceAddress, string AppId, string AppVersion)
{
    public const string DEFAULT_ADDRESS = "http://127.0.0.1:5170";
    public const string DEFAULT_APP_ID = "quadspin";

    /// <summary>This build's version, so that only games of the same build meet; never read from a file.</summary>
    public static string BuildVersion { get; } = VersionOf(typeof(RoomSettings).Assembly);

    public static RoomSettings Defaults { get; } = new(DEFAULT_ADDRESS, DEFAULT_APP_ID, BuildVersion);

    /// <summary>The assembly's informational version, cut to what the server accepts as an identity.</summary>
    public static string VersionOf(Assembly assembly)
    {
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0";
        return version.Length <= Protocol.RoomLimits.MAX_IDENTITY_LENGTH ? version : version[..Protocol.RoomLimits.MAX_IDENTITY_LENGTH];
    }
}
