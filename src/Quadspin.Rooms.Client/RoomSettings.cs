namespace Quadspin.Rooms.Client;

/// <summary>Where the room server is and who this game is; players meet only the same identity and version.</summary>
public sealed record RoomSettings(string ServiceAddress, string AppId, string AppVersion)
{
    public const string DEFAULT_ADDRESS = "http://127.0.0.1:5170";
    public const string DEFAULT_APP_ID = "quadspin";
    public const string DEFAULT_APP_VERSION = "1";

    public static RoomSettings Defaults { get; } = new(DEFAULT_ADDRESS, DEFAULT_APP_ID, DEFAULT_APP_VERSION);
}
