namespace Packages.NativeServices;

/// <summary>
/// The system clipboard as the native views use it. The text is kept here; a window backend that
/// can reach the desktop's clipboard plugs its setter into <see cref="SystemSetter"/>.
/// </summary>
public static class NativeClipboard
{
    public static string Text { get; private set; } = "";

    /// <summary>Hands the text on to the desktop clipboard; null where there is none (headless).</summary>
    public static Action<string>? SystemSetter { get; set; }

    public static void SetText(string? text)
    {
        Text = text ?? "";
        try { SystemSetter?.Invoke(Text); }
        catch (Exception e) { Kestra.Platform.Log.Warning("Clipboard: the desktop clipboard refused the text: " + e.Message); }
    }
}
