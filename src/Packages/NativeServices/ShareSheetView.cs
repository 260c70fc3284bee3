/*
 * Offers Copy and Close for one ShareSheet, and either button ends the view. Complete maps the
 * button to a ShareResult, writes the clipboard only for Copy, and then reports the result.
 */
namespace Packages.NativeServices;

/// <summary>The share sheet. The desktop has no share targets: "Copy" puts text and address on the clipboard and counts as shared.</summary>
public sealed class ShareSheetView : NativeView
{
    public const string CopyButton = "Copy";
    public const string CloseButton = "Close";

    readonly NativeButton[] _buttons = { new(CopyButton, "Copy"), new(CloseButton, "Close") };
    readonly Action<ShareResult>? _completion;

    internal ShareSheetView(ShareSheet sheet, Action<ShareResult>? completion)
        : base("Share", sheet.ClipboardText)
    {
        Sheet = sheet;
        _completion = completion;
    }

    public ShareSheet Sheet { get; }
    public override IReadOnlyList<NativeButton> Buttons => _buttons;
    public ShareResult? Result { get; private set; }

    protected override bool OnPressed(NativeButton button) => true;

    protected override void Complete(NativeButton pressed)
    {
        var result = pressed.Name == CopyButton ? ShareResult.Shared : ShareResult.Closed;
        // The text is computed again from Sheet here, whereas the message given to the base was
        // computed at construction.
        if (result == ShareResult.Shared) NativeClipboard.SetText(Sheet.ClipboardText);
        // Set before the callback runs, so the callback can already read Result.
        Result = result;
        Kestra.Platform.Log.Info("Share sheet finished: " + result);
        _completion?.Invoke(result);
    }
}
