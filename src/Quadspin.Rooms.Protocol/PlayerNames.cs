using System.Buffers;
using System.Globalization;
using System.Text;

namespace Quadspin.Rooms.Protocol;

/// <summary>
/// The one rule for a player's display name, kept by the game as it is typed, by the server before it
/// passes a name on and by the client before it shows one: trimmed, at most 20 characters as a reader
/// counts them, and nothing that is not printed on one line. An empty name means the player gave none.
/// </summary>
public static class PlayerNames
{
    /// <summary>In text elements: a letter with its accents, or an emoji of several code points, is one.</summary>
    public const int MAX_LENGTH = 20;

    /// <summary>In UTF-16 code units, before anything else is counted: room for 20 elements of a few code points each.</summary>
    public const int MAX_CODE_UNITS = 4 * MAX_LENGTH;

    public const string TOO_LONG = "A name has at most 20 characters.";
    public const string LINE_BREAK = "A name stays on one line.";
    public const string CONTROL = "No tabs or control characters.";
    public const string FORMAT = "No invisible formatting characters.";
    public const string BROKEN = "A character is cut in half.";

    /// <summary>The name as it is kept and sent: trimmed, or empty for none.</summary>
    public static string Clean(string? name) => name?.Trim() ?? "";

    /// <summary>Why a name cannot be used, in plain words, or null when it can. The name is trimmed first.</summary>
    public static string? FindProblem(string? name)
    {
        string cleaned = Clean(name);
        if (cleaned.Length > MAX_CODE_UNITS)
        {
            return TOO_LONG;
        }
        ReadOnlySpan<char> rest = cleaned;
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out Rune rune, out int used) != OperationStatus.Done)
            {
                return BROKEN;
            }
            rest = rest[used..];
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return LINE_BREAK;
                case UnicodeCategory.Control:
                    return rune.Value is '\n' or '\r' or '\v' or '\f' or 0x85 ? LINE_BREAK : CONTROL;
                case UnicodeCategory.Format:
                    return FORMAT;
            }
        }
        return new StringInfo(cleaned).LengthInTextElements > MAX_LENGTH ? TOO_LONG : null;
    }
}
