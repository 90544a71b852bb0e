namespace Quadspin.Rooms.Client;

/// <summary>
/// The shape of rooms.json in the user's configuration folder: only what the user sets. Files
/// from older builds also carry appId and appVersion; those keys are read past and never used.
/// </summary>
internal sealed class RoomSettingsFile
{
    public string? ServiceAddress { get; set; }
}
