using System.Numerics;

namespace Packages.NativeServices;

/// <summary>What to share: a text and an address; on a tablet the sheet points at <see cref="PopoverPosition"/>.</summary>
public sealed class ShareSheet
{
    public string Text { get; set; } = "";
    public string Url { get; set; } = "";

    /// <summary>Window pixels the sheet's pop-over points at (the last touch).</summary>
    public Vector2 PopoverPosition { get; set; }

    /// <summary>What "Copy" puts on the clipboard: the text, then the address on its own line.</summary>
    public string ClipboardText => string.IsNullOrEmpty(Url) ? Text : string.IsNullOrEmpty(Text) ? Url : Text + "\n" + Url;
}
