/*
 * Checks text in three stages: markup parsed into spans, lines broken to a width, and labels drawn
 * as positioned runs. The first two call RichText and TextLayout directly, while the drawing tests
 * go through UiWorld and read its draw list. Measurers with a fixed width per character let the
 * expected positions be counted by hand. A drawing test must set its measurer after creating
 * UiWorld, whose constructor clears it, and before the first Draw.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.UI;

namespace Kestra.Tests.UI;

public class TextTests
{
    /// <summary>Spans written as "text" or "text@RRGGBBAA", bold marked with a leading '*', joined by '|'.</summary>
    static string Describe(string markup)
    {
        var spans = new List<TextSpan>();
        // Start and Length of a span index the returned plain text, not the markup:
        // "a<color=#ff0000>b</color>c" gives "abc", with the red span at 1, length 1.
        var plain = RichText.Parse(markup, spans);
        return string.Join("|", spans.Select(s =>
        {
            var text = string.Concat(s.Bold ? "*" : "", plain.AsSpan(s.Start, s.Length));
            if (s.Color is not { } c) return text;
            var (r, g, b, a) = c.ToBytes();
            return text + "@" + $"{r:X2}{g:X2}{b:X2}{a:X2}";
        }));
    }

    /// <summary>
    /// Six hex digits get alpha FF, a closing tag restores the outer colour, and an unclosed tag
    /// runs to the end. A size tag is removed without effect, while stray or malformed tags stay as
    /// literal text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<color=#ff0000>b</color>c", "a|b@FF0000FF|c")]
    [InlineData("<color=#00FF0080>half</color>", "half@00FF0080")]
    [InlineData("<color=red>a<color=#0000ff>b</color>c</color>", "a@FF0000FF|b@0000FFFF|c@FF0000FF")]
    [InlineData("I accept <color=#000080ff>Zanthe's</color> Privacy Policy.", "I accept |Zanthe's@000080FF| Privacy Policy.")]
    [InlineData("<COLOR=\"#FFFFFF\">q</COLOR>", "q@FFFFFFFF")]
    [InlineData("<b>bold</b> then", "*bold| then")]
    [InlineData("<size=40>big</size>", "big")]
    [InlineData("<color=#ff0000>never closed", "never closed@FF0000FF")]
    [InlineData("</color>stray", "</color>stray")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad</color>")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("open <b", "open <b")]
    [InlineData("", "")]
    public void Rich_text_markup_splits_into_coloured_spans_and_leaves_anything_else_alone(string markup, string expected)
    {
        Assert.Equal(expected, Describe(markup));
    }

    /// <summary>
    /// Font size is ignored, so the widths in the wrapping cases are simply character counts.
    /// </summary>
    sealed class OnePerChar : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length;
    }

    /// <summary>
    /// A line may fill the width exactly: "hello world" is 11 wide and stays whole at 11. In "ab
    /// cdefghij" at 4, the break falls at the space first, then the eight-letter word is cut into
    /// "cdef" and "ghij".
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 11, "hello world|foo")]
    [InlineData("hello world", 5, "hello|world")]
    [InlineData("one  two", 3, "one|two")]             // spaces at a break vanish
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]      // a word wider than the line is split
    [InlineData("ab cdefghij", 4, "ab|cdef|ghij")]
    [InlineData("a\nb c\n\nd", 10, "a|b c||d")]        // newlines always break, empty lines stay
    [InlineData("  indented", 20, "  indented")]
    [InlineData("trailing   ", 20, "trailing")]
    [InlineData("", 5, "")]
    public void Long_lines_wrap_at_word_boundaries(string text, float width, string expected)
    {
        var lines = new List<TextLayout.Line>();
        TextLayout.BreakLines(text, 1f, width, new OnePerChar(), lines);

        // Lines are ranges into the source text with End exclusive, so dropped spaces and newlines
        // just lie outside every range.
        Assert.Equal(expected, string.Join("|", lines.Select(l => text[l.Start..l.End])));
    }

    /// <summary>
    /// The free space is 200 - 100 = 100 across and 100 - 20 = 80 down. Centring takes half of
    /// each, 50 and 40; Left still centres vertically and Top still centres horizontally.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.Center, 50, 40)]
    [InlineData(TextAlignment.BottomRight, 100, 80)]
    [InlineData(TextAlignment.Left, 0, 40)]
    [InlineData(TextAlignment.Top, 50, 0)]
    public void Alignment_places_the_text_block_in_its_rectangle(TextAlignment alignment, float dx, float dy)
    {
        // A 200 x 100 box with its top-left at window (50, 10); one line of 10 characters at 10 px each is 100 x 20.
        using var ui = new UiWorld();
        UiSystem.TextMeasurer = new TenPerChar();
        var canvas = UiBuild.Canvas("Canvas");
        // The pivot (0, 1) is the label's top-left corner and y points up here, so -10 becomes 10
        // down from the window's top.
        UiBuild.Label(canvas, "L", "abcdefghij", 20, new Vector2(50, -10), new Vector2(200, 100), Rgba.White, alignment, new Vector2(0, 1));

        var run = ui.Draw()[0];

        Assert.Equal(UiDrawKind.Text, run.Kind);
        Assert.Equal(50 + dx, run.Rect.X, 0.01f);
        Assert.Equal(10 + dy, run.Rect.Y, 0.01f);
        Assert.Equal(20f, run.FontSize, 0.01f);
        Assert.Equal("abcdefghij", run.Text);
    }

    sealed class TenPerChar : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * 10f;
    }

    [Fact]
    public void Coloured_runs_of_a_wrapped_label_follow_each_other_and_keep_the_label_alpha()
    {
        using var ui = new UiWorld();
        UiSystem.TextMeasurer = new TenPerChar();
        var canvas = UiBuild.Canvas("Canvas");
        // The visible text is "ab cd ef gh" and 60 px holds six characters. "ab cd" takes 50 and
        // adding " ef" would need 80, so the break falls inside the red span and splits it into
        // two runs.
        var label = UiBuild.Label(canvas, "L", "ab <color=#FF0000>cd ef</color> gh", 20, new Vector2(70, 0), new Vector2(60, 100),
            Rgba.White.WithAlpha(0.5f), TextAlignment.TopLeft, new Vector2(0, 1));
        label.ClipToRect = true;

        var runs = ui.Draw().Commands.ToArray();

        // Lines: "ab cd" (ab + space, then red cd) and "ef gh" (red ef, then space + gh).
        Assert.Equal(new[] { "ab ", "cd", "ef", " gh" }, runs.Select(r => r.Text).ToArray());
        // Each run starts where the one before it ends, its spaces included: "ab " is 30 wide, so
        // "cd" starts at 70 + 30 = 100, and "ef" puts " gh" at 70 + 20 = 90.
        Assert.Equal(new[] { 70f, 100f, 70f, 90f }, runs.Select(r => r.Rect.X).ToArray());
        Assert.Equal(new[] { 0f, 0f, 20f, 20f }, runs.Select(r => r.Rect.Y).ToArray());
        // The tag supplies red at full alpha, and the label's 0.5 still applies, so fading a label
        // fades its coloured parts too.
        Assert.Equal(new Rgba(1, 0, 0, 0.5f), runs[1].Color);
        Assert.Equal(Rgba.White.WithAlpha(0.5f), runs[0].Color);
        Assert.All(runs, r => Assert.True(r.HasClip && r.Clip == new UiBox(70, 0, 60, 100)));
    }
}
