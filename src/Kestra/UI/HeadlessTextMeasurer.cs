namespace Kestra.UI;

/// <summary>Without a font, every character counts as 0.55 of the font size: close to a typical sans face.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * CharWidth * fontSize;
}
