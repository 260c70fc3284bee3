using Kestra.UI;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>Measures UI text with the window's font, so wrapping and alignment match what is drawn.</summary>
internal sealed unsafe class FontMeasurer : ITextMeasurer
{
    readonly Font _font;
    readonly bool _systemFont;
    readonly Utf8Scratch _scratch = new();

    public FontMeasurer(Font font, bool systemFont)
    {
        _font = font;
        _systemFont = systemFont;
    }

    /// <summary>The built-in bitmap font reads better with a little room between letters.</summary>
    public static float Spacing(bool systemFont, float fontSize) => systemFont ? 0f : fontSize / 10f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || !(fontSize > 0)) return 0f;
        return Raylib_cs.Raylib.MeasureTextEx(_font, _scratch.Encode(text), fontSize, Spacing(_systemFont, fontSize)).X;
    }
}
