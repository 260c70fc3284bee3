using System.Text.Json;

namespace Kestra.Json;

/// <summary>
/// Parses JSON text for readers that walk the document themselves. Besides text that is not JSON,
/// it refuses text with a string that cannot be decoded (a lone surrogate escape such as "\ud800"):
/// the parser takes such text and only throws when the string is read, which every reader would
/// have to catch on its own.
/// </summary>
public static class JsonText
{
    /// <summary>The document of any top level.</summary>
    /// <param name="text">The JSON text.</param>
    /// <param name="maxDepth">The deepest nesting allowed; 0 for the parser's default.</param>
    /// <exception cref="JsonFormatException">The text is not JSON, or holds a string that cannot be decoded.</exception>
    public static JsonDocument Parse(string text, int maxDepth = 0) => Parse(text.AsMemory(), maxDepth);

    internal static JsonDocument Parse(ReadOnlyMemory<char> text, int maxDepth = 0)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
        }
        catch (JsonException e)
        {
            throw new JsonFormatException(Describe(e), e);
        }
        catch (ArgumentException e)
        {
            // A raw lone surrogate in the text itself: nothing that came from a file or the network.
            throw new JsonFormatException("Invalid JSON: the text is not valid UTF-16", e);
        }
        int at = LoneSurrogateEscape(text.Span);
        if (at >= 0)
        {
            doc.Dispose();
            throw new JsonFormatException(Where(text.Span, at) + ": the escape " + text.Span.Slice(at, 6).ToString() + " is half of a character (a lone surrogate)");
        }
        return doc;
    }

    /// <summary>
    /// Where the first escape of a surrogate without its other half starts, or -1. Only called on text
    /// the parser took, so every backslash is inside a string and starts a well-formed escape.
    /// </summary>
    static int LoneSurrogateEscape(ReadOnlySpan<char> s)
    {
        int i = s.IndexOf('\\');
        while (i >= 0 && i < s.Length)
        {
            if (s[i + 1] != 'u')
            {
                i += 2;
            }
            else
            {
                int code = Hex(s.Slice(i + 2, 4));
                if (code is >= 0xDC00 and <= 0xDFFF) return i;
                if (code is >= 0xD800 and <= 0xDBFF)
                {
                    bool paired = i + 12 <= s.Length && s[i + 6] == '\\' && s[i + 7] == 'u'
                                  && Hex(s.Slice(i + 8, 4)) is >= 0xDC00 and <= 0xDFFF;
                    if (!paired) return i;
                    i += 12;
                }
                else
                {
                    i += 6;
                }
            }
            int next = s[i..].IndexOf('\\');
            i = next < 0 ? -1 : i + next;
        }
        return -1;
    }

    static int Hex(ReadOnlySpan<char> digits) =>
        int.Parse(digits, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);

    static string Where(ReadOnlySpan<char> s, int at)
    {
        ReadOnlySpan<char> before = s[..at];
        int line = before.Count('\n') + 1;
        int position = at - (before.LastIndexOf('\n') + 1) + 1;
        return "Invalid JSON at line " + line + ", position " + position;
    }

    static string Describe(JsonException e)
    {
        // The parser's own text ends in zero-based positions; give people one-based ones.
        string core = e.Message;
        int cut = core.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) core = core[..cut];
        core = core.TrimEnd('.', ' ');
        return e.LineNumber is long line && e.BytePositionInLine is long pos
            ? "Invalid JSON at line " + (line + 1) + ", position " + (pos + 1) + ": " + core
            : "Invalid JSON: " + core;
    }
}
