using System.Globalization;
using System.Text;

namespace Kestra.Platform;

/// <summary>
/// Makes text from outside (a server's answer, a file link, a request path, a name in a file) safe
/// to put in a log line: cut to a length on whole characters, with every control, line-separator
/// and lone surrogate character written as a visible escape, so no value can start a line of its
/// own, fake a level, or break the encoder that writes the log file.
/// </summary>
public static class LogText
{
    /// <summary>UTF-16 units kept of one outside value (cut on whole characters).</summary>
    public const int MaxValueLength = 200;

    const string More = "...";

    /// <summary>The value clipped to <paramref name="maxLength"/> units and escaped; null reads as empty.</summary>
    public static string Outside(string? value, int maxLength = MaxValueLength) => Escape(Clip(value, maxLength));

    /// <summary>
    /// The text cut to at most <paramref name="maxLength"/> UTF-16 units on whole text elements (a
    /// letter with its accents, an emoji with its modifiers, a surrogate pair), followed by "..."
    /// when something was cut. An element that would cross the limit goes whole.
    /// </summary>
    public static string Clip(string? text, int maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= maxLength) return text;
        int end = 0;
        while (true)
        {
            int next = StringInfo.GetNextTextElementLength(text, end);
            if (end + next > maxLength) break;
            end += next;
        }
        return string.Concat(text.AsSpan(0, end), More);
    }

    /// <summary>Whether the character must be escaped in a log line.</summary>
    public static bool NeedsEscape(char c) =>
        c < ' ' || (c >= '\u007F' && c <= '\u009F') || c == '\u2028' || c == '\u2029' || char.IsSurrogate(c);

    /// <summary>
    /// Writes CR, LF and tab as \r, \n and \t, and every other C0 or C1 control, U+2028, U+2029 and
    /// every surrogate that is not half of a pair as \uXXXX. Other text is left as it is.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = FirstToEscape(text);
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        AppendEscaped(sb, text, first, keepLineBreaks: false);
        return sb.ToString();
    }

    /// <summary>Index of the first character <see cref="Escape"/> would change, or -1.</summary>
    internal static int FirstToEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Appends text[start..] escaped. With <paramref name="keepLineBreaks"/> a line break (LF or
    /// CR LF) becomes " | " instead: the log's own multi-line messages stay readable on one line.
    /// </summary>
    internal static void AppendEscaped(StringBuilder sb, string text, int start, bool keepLineBreaks)
    {
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (keepLineBreaks && c == '\n') { sb.Append(" | "); continue; }
            if (keepLineBreaks && c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') { sb.Append(" | "); i++; continue; }
            switch (c)
            {
                case '\r': sb.Append("\\r"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
    }
}
