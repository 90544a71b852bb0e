namespace Quadspin.Rooms.Protocol;

/// <summary>Return codes of room operations and refusals; 0 means success.</summary>
public static class ResultCodes
{
    public const short OK = 0;
    /// <summary>A display name past the rule of <see cref="PlayerNames"/>; the message says why.</summary>
    public const short INVALID_NAME = 32753;
    /// <summary>A rematch asked outside a full room, or while a player is away.</summary>
    public const short NO_REMATCH = 32752;
    /// <summary>No room of this application and version has that friend's code (a wrong code, or its room is gone).</summary>
    public const short UNKNOWN_CODE = 32755;
    /// <summary>The room of that code has every seat taken, or is closed.</summary>
    public const short ROOM_FULL = 32756;
    public const short INVALID_OPERATION = -2;
    public const short INTERNAL_ERROR = -1;
    /// <summary>No seat of a game with this identity and secret can be had: unknown, forged, or the game is over.</summary>
    public const short GAME_NOT_RESUMABLE = 32754;
    /// <summary>The server cannot reach the room directory it shares with other nodes; try again later.</summary>
    public const short ROOMS_UNAVAILABLE = 32757;
    public const short SEAT_NOT_HELD = 32758;
    public const short NOT_IN_ROOM = 32759;
    public const short NO_MATCH_FOUND = 32760;
    public const short ALREADY_IN_ROOM = 32761;
    public const short INVALID_MAX_PLAYERS = 32762;
    public const short INVALID_PAYLOAD = 32763;
    public const short RATE_LIMITED = 32764;
    public const short NOT_YOUR_ROOM = 32765;
    public const short SERVER_FULL = 32766;
}
