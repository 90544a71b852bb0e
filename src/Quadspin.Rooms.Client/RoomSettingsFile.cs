namespace Quadspin.Rooms.Client;

/// <summary>The shape of rooms.json in the user's configuration folder.</summary>
internal sealed class RoomSettingsFile
{
    public string? ServiceAddress { get; set; }

    public string? AppId { get; set; }

    public string? AppVersion { get; set; }
}
