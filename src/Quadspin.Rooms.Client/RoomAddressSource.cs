namespace Quadspin.Rooms.Client;

/// <summary>Where the room address came from. Only an address nobody set is the default one.</summary>
public enum RoomAddressSource
{
    /// <summary>Nobody set one: no file, the file as first written, or a damaged one.</summary>
    Default,
    File,
    Environment,
    Option,
}
