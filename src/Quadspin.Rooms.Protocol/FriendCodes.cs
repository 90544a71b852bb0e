using System.Security.Cryptography;

namespace Quadspin.Rooms.Protocol;

/// <summary>
/// The short code a player reads out to a friend: six characters from an alphabet without the
/// look-alikes (no 0 or O, no 1, I or L), drawn from a secure source by the server. A private
/// room's name is its code with a prefix, so the code lives and dies with its room.
/// </summary>
public static class FriendCodes
{
    public const string ALPHABET = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int LENGTH = 6;
    public const string ROOM_PREFIX = "friend-";

    /// <summary>A fresh room name with a random code in it.</summary>
    public static string NewRoomName() => ROOM_PREFIX + RandomNumberGenerator.GetString(ALPHABET, LENGTH);

    /// <summary>The room name for a code as typed: upper case, spaces and dashes left out; null when it cannot be a code.</summary>
    public static string? RoomNameFor(string? typed) => Normalize(typed) is string code ? ROOM_PREFIX + code : null;

    /// <summary>The code of a private room's name, or null for any other room.</summary>
    public static string? CodeOf(string? roomName) =>
        roomName is not null && roomName.StartsWith(ROOM_PREFIX, StringComparison.Ordinal) ? roomName[ROOM_PREFIX.Length..] : null;

    /// <summary>The code in a typed or pasted text, or null when it is not six characters of the alphabet.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null || typed.Length > 4 * LENGTH)
        {
            return null;
        }
        Span<char> code = stackalloc char[LENGTH];
        int n = 0;
        foreach (char c in typed)
        {
            if (c is ' ' or '-')
            {
                continue;
            }
            char upper = char.ToUpperInvariant(c);
            if (n == LENGTH || !ALPHABET.Contains(upper, StringComparison.Ordinal))
            {
                return null;
            }
            code[n++] = upper;
        }
        return n == LENGTH ? new string(code) : null;
    }
}
