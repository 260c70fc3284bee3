namespace Kestra.UI;

/// <summary>Measures text for wrapping and alignment; the window backend supplies one from its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text drawn at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}
