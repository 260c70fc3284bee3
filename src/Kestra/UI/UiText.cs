using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// A label. <see cref="FontSize"/> is in reference units (it scales with the canvas); wrapping and
/// alignment use <see cref="UiSystem.TextMeasurer"/>. With <see cref="RichText"/> on, colour markup
/// (see <see cref="UI.RichText"/>) is read; a coloured span keeps its own colour but takes the label's
/// alpha and tint, so fading a label fades all of it.
/// </summary>
public sealed class UiText : UiGraphic
{
    string _text = "";
    float _fontSize = 36f, _lineSpacing = 1f;
    internal readonly TextLayout Layout = new();

    public UiText() : base(blocksPointer: false) { }

    public string Text { get => _text; set => _text = value ?? ""; }

    public float FontSize { get => _fontSize; set => _fontSize = value > 0 && float.IsFinite(value) ? value : _fontSize; }

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Break lines at the rectangle's width; off, each paragraph is one line however long.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value > 0 && float.IsFinite(value) ? value : _lineSpacing; }

    /// <summary>Cut drawing at the rectangle instead of letting text overflow it.</summary>
    public bool ClipToRect { get; set; }

    /// <summary>The text as shown, without markup.</summary>
    public string PlainText => RichText ? UI.RichText.Strip(_text) : _text;

    internal override void Emit(UiDrawList list, in UiFrame frame, UiBox screen)
    {
        var colour = DrawColor;
        if (colour.A <= 0f || _text.Length == 0) return;
        float px = _fontSize * frame.PixelsPerUnit * frame.Scale.Y;
        Layout.Update(_text, RichText, Bold, px, screen.Width, screen.Height, Wrap, Alignment, _lineSpacing, UiSystem.TextMeasurer);
        UiBox? clip = ClipToRect ? screen : null;
        var runs = Layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            var c = r.Color is { } own ? (own * StateTint) with { A = own.A * StateTint.A * Color.A } : colour;
            list.AddText(new UiBox(screen.X + r.X, screen.Y + r.Y, r.Width, px), r.Text, px, c, r.Bold, clip);
        }
    }
}
