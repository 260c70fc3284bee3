namespace Kestra.UI;

/// <summary>
/// The canvas sort orders, bottom to top, in one place so that every screen, view and overlay agrees:
/// the game's screens, then views that lie over the game without stopping it (banners, promotion cards),
/// then dialogues (a screen's pop-ups, then the system's alerts), then views that cover everything, then
/// the fade, then developer tools. A layer may add a little to its band to order its own canvases.
/// </summary>
public static class UiLayers
{
    public const int Game = 0;
    public const int Views = 1000;
    public const int Dialogues = 20000;
    public const int SystemDialogues = 24000;
    public const int FullScreen = 30000;
    public const int Fade = 35000;
    public const int Tools = 40000;
}
