using Quadspin.Rooms.Protocol;

namespace Quadspin.Rooms.Metrics;

/// <summary>The reason labels of refusals and drops: a few fixed strings, so a scrape has a few series.</summary>
internal static class Reasons
{
    public const string RATE_LIMITED = "rate_limited";
    public const string SERVER_FULL = "server_full";
    public const string NO_IDENTITY = "no_identity";
    public const string ADDRESS_CAP = "address_cap";
    public const string ORIGIN = "origin";
    public const string FLOODING = "flooding";
    public const string DIRECTORY_LOST = "directory_lost";
    public const string NO_HANDSHAKE = "no_handshake";
    public const string GARBAGE = "garbage";
    public const string DRAINING = "draining";
    public const string MALFORMED = "malformed";
    public const string UNKNOWN_CALLS = "unknown_calls";

    /// <summary>The label of a refused request's result code.</summary>
    public static string Of(short code) => code switch
    {
        ResultCodes.RATE_LIMITED => RATE_LIMITED,
        ResultCodes.SERVER_FULL => SERVER_FULL,
        ResultCodes.NOT_IN_ROOM => "not_in_room",
        ResultCodes.ALREADY_IN_ROOM => "already_in_room",
        ResultCodes.INVALID_MAX_PLAYERS => "invalid_max_players",
        ResultCodes.INVALID_PAYLOAD => "invalid_payload",
        ResultCodes.NOT_YOUR_ROOM => "not_your_room",
        ResultCodes.SEAT_NOT_HELD => "seat_not_held",
        ResultCodes.GAME_NOT_RESUMABLE => "game_not_resumable",
        ResultCodes.ROOMS_UNAVAILABLE => "rooms_unavailable",
        ResultCodes.INVALID_OPERATION => "invalid_operation",
        ResultCodes.UNKNOWN_CODE => "unknown_code",
        ResultCodes.ROOM_FULL => "room_full",
        _ => "other",
    };
}
