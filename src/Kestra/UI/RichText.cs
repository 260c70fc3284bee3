using System.Globalization;
using System.Text;
using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// The text markup of labels: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; (or a few colour names)
/// closed by &lt;/color&gt;, nestable; &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt; with their closing tags are
/// accepted and, apart from bold, not shown. Anything that is not a well-formed tag of these, a stray
/// closing tag included, stays in the text as written, so a mistake is visible rather than lost.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Rgba> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White,
        ["black"] = Rgba.Black,
        ["red"] = Rgba.Red,
        ["green"] = Rgba.Green,
        ["blue"] = Rgba.Blue,
        ["yellow"] = Rgba.Yellow,
        ["grey"] = Rgba.Grey,
        ["gray"] = Rgba.Grey,
        ["navy"] = new Rgba(0, 0, 0.5f),
        ["orange"] = new Rgba(1, 0.647f, 0),
        ["cyan"] = new Rgba(0, 1, 1),
        ["magenta"] = new Rgba(1, 0, 1),
        ["purple"] = new Rgba(0.5f, 0, 0.5f),
    };

    enum Tag { Bold, BoldEnd, Italic, ItalicEnd, Size, SizeEnd, Color, ColorEnd }

    /// <summary>
    /// Splits markup into plain text and its styled spans (which cover the plain text end to end,
    /// in order). Answers the plain text.
    /// </summary>
    public static string Parse(string? markup, List<TextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(markup)) return "";
        if (markup.IndexOf('<') < 0)
        {
            spans.Add(new TextSpan(0, markup.Length, null, false));
            return markup;
        }
        var sb = new StringBuilder(markup.Length);
        var colours = new List<Rgba>();
        int bold = 0, italic = 0, size = 0, runStart = 0;

        void Flush()
        {
            if (sb.Length > runStart)
                spans.Add(new TextSpan(runStart, sb.Length - runStart, colours.Count > 0 ? colours[^1] : null, bold > 0));
            runStart = sb.Length;
        }

        int i = 0;
        while (i < markup.Length)
        {
            char ch = markup[i];
            if (ch == '<' && TryReadTag(markup, i, out int end, out var tag, out var colour))
            {
                bool accepted = tag switch
                {
                    Tag.ColorEnd => colours.Count > 0,
                    Tag.BoldEnd => bold > 0,
                    Tag.ItalicEnd => italic > 0,
                    Tag.SizeEnd => size > 0,
                    _ => true,
                };
                if (accepted)
                {
                    Flush();
                    switch (tag)
                    {
                        case Tag.Color: colours.Add(colour); break;
                        case Tag.ColorEnd: colours.RemoveAt(colours.Count - 1); break;
                        case Tag.Bold: bold++; break;
                        case Tag.BoldEnd: bold--; break;
                        case Tag.Italic: italic++; break;
                        case Tag.ItalicEnd: italic--; break;
                        case Tag.Size: size++; break;
                        case Tag.SizeEnd: size--; break;
                    }
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return sb.ToString();
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? markup) => Parse(markup, new List<TextSpan>());

    static bool TryReadTag(string s, int open, out int close, out Tag tag, out Rgba colour)
    {
        tag = default;
        colour = default;
        close = s.IndexOf('>', open + 1);
        if (close < 0) return false;
        // Written tight, as markup is: "a < b > c" is prose, not a bold tag.
        var body = s.AsSpan(open + 1, close - open - 1);
        if (body.IsEmpty || char.IsWhiteSpace(body[0]) || char.IsWhiteSpace(body[^1]) || body.Contains('<')) return false;
        if (Is(body, "b")) { tag = Tag.Bold; return true; }
        if (Is(body, "/b")) { tag = Tag.BoldEnd; return true; }
        if (Is(body, "i")) { tag = Tag.Italic; return true; }
        if (Is(body, "/i")) { tag = Tag.ItalicEnd; return true; }
        if (Is(body, "/color")) { tag = Tag.ColorEnd; return true; }
        if (Is(body, "/size")) { tag = Tag.SizeEnd; return true; }
        if (TryValue(body, "size", out var sizeText))
        {
            tag = Tag.Size;
            return float.TryParse(sizeText.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        }
        if (TryValue(body, "color", out var value))
        {
            tag = Tag.Color;
            if (value.Length > 0 && value[0] == '#')
            {
                var c = Rgba.FromHex(value.ToString());
                if (c == null) return false;
                colour = c.Value;
                return true;
            }
            return Named.TryGetValue(value.ToString(), out colour);
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> body, string name) => body.Equals(name, StringComparison.OrdinalIgnoreCase);

    static bool TryValue(ReadOnlySpan<char> body, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (body.Length <= name.Length || !body[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = body[name.Length..].TrimStart();
        if (rest.IsEmpty || rest[0] != '=') return false;
        rest = rest[1..].Trim();
        if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0]) rest = rest[1..^1];
        value = rest;
        return !rest.IsEmpty;
    }
}
