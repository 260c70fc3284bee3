using System.Globalization;
using System.Text;

namespace ConfigServer;

/// <summary>
/// Makes a value from a request (a path, a refusal that quotes a field name) safe to put in a log
/// line, exactly as the game's own log does: cut to 200 UTF-16 units on whole characters, then every
/// control, line-separator and lone surrogate character written as a visible escape, so no value can
/// start a line of its own.
/// </summary>
internal static class LogValue
{
    const int MaxLength = 200;
    const string More = "...";

    /// <summary>The value clipped and escaped; null reads as empty.</summary>
    public static string Outside(string? value) => Escape(Clip(value, MaxLength));

    static string Clip(string? text, int maxLength)
    {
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

    static bool NeedsEscape(char c) =>
        c < ' ' || (c >= '\u007F' && c <= '\u009F') || c == '\u2028' || c == '\u2029' || char.IsSurrogate(c);

    static string Escape(string text)
    {
        if (!text.Any(NeedsEscape)) return text;
        var sb = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\r': sb.Append("\\r"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }
}
