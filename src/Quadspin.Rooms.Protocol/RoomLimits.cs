namespace Quadspin.Rooms.Protocol;

/// <summary>Hard limits shared by the server and its clients.</summary>
public static class RoomLimits
{
    public const int MAX_PAYLOAD_ELEMENTS = 16;
    public const int MAX_TEXT_LENGTH = 256;
    public const int MAX_MESSAGE_BYTES = 4096;
    public const int MAX_PLAYERS_PER_ROOM = 16;
    public const int MAX_IDENTITY_LENGTH = 64;
}
