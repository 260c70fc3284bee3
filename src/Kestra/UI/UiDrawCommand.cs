using Kestra.Core;
using Kestra.Imaging;

namespace Kestra.UI;

/// <summary>
/// One thing for the backend to draw, in window pixels (origin top-left, y down).
/// Which fields matter depends on <see cref="Kind"/>; the rest keep their defaults.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Where to draw, window pixels.</summary>
    public UiBox Rect { get; init; }

    /// <summary>Fill colour, or the tint of a texture or text.</summary>
    public Rgba Color { get; init; }

    /// <summary>Texture and RadialFill (may be null for a flat-colour pie).</summary>
    public Texture? Texture { get; init; }

    /// <summary>Texture coordinates 0..1, origin at the texture's top-left (its row 0).</summary>
    public UiBox Uv { get; init; }

    /// <summary>RadialFill: the share of the full turn shown, 0..1.</summary>
    public float FillAmount { get; init; }

    /// <summary>RadialFill: the edge whose middle the pie starts from.</summary>
    public FillOrigin FillOrigin { get; init; }

    /// <summary>RadialFill: true when the pie grows clockwise as seen on screen.</summary>
    public bool Clockwise { get; init; }

    /// <summary>Text: the characters of this run (no markup, no line breaks).</summary>
    public string? Text { get; init; }

    /// <summary>Text: glyph height in pixels.</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    /// <summary>Text: when set, nothing outside <see cref="Clip"/> may be drawn.</summary>
    public bool HasClip { get; init; }

    public UiBox Clip { get; init; }

    public override string ToString() => Kind + " " + Rect + (Text != null ? " \"" + Text + "\"" : "");
}
