using System.Text;

namespace Quadspin.Rooms;

/// <summary>Makes text a client sent safe to log: no control characters, and no longer than its limit.</summary>
internal static class LogText
{
    public const int LONGEST_ORIGIN = 128;

    /// <summary>Control characters written as escapes (a newline as \n), then cut to the limit.</summary>
    public static string Clean(string text, int limit)
    {
        var clean = new StringBuilder(Math.Min(text.Length, limit));
        foreach (char c in text)
        {
            if (clean.Length >= limit)
            {
                break;
            }
            switch (c)
            {
                case '\n':
                    clean.Append("\\n");
                    break;
                case '\r':
                    clean.Append("\\r");
                    break;
                case '\t':
                    clean.Append("\\t");
                    break;
                case '\\':
                    clean.Append("\\\\");
                    break;
                default:
                    if (char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.LineSeparator
                        or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.Format)
                    {
                        clean.Append($"\\u{(int)c:x4}");
                    }
                    else
                    {
                        clean.Append(c);
                    }
                    break;
            }
        }
        return clean.Length > limit ? clean.ToString(0, limit) : clean.ToString();
    }
}
