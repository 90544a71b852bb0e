namespace Quadspin.Rooms.Protocol;

/// <summary>Hard limits shared by the server and its clients.</summary>
public static class RoomLimits
{
    public const int MAX_PAYLOAD_ELEMENTS = 16;

    /// <summary>In UTF-16 code units, as .NET and JavaScript count a string's length.</summary>
    public const int MAX_TEXT_LENGTH = 256;

    /// <summary>
    /// The largest message the server reads, length prefix included; a longer one closes the
    /// connection. It is above the largest event the element limits allow (16 texts of 256
    /// three-byte characters, about 12.4 KB on the wire), so a payload that passes
    /// <see cref="PayloadRules"/> always fits and the two limits never disagree.
    /// </summary>
    public const int MAX_MESSAGE_BYTES = 16 * 1024;

    public const int MAX_PLAYERS_PER_ROOM = 16;
    public const int MAX_IDENTITY_LENGTH = 64;
}
