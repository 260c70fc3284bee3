using Kestra.UI;

namespace VarnelInteractive.VarnelAds;

/// <summary>The parts of a banner, interstitial or native view that its template fills in; a template leaves out what it does not show.</summary>
public sealed class InterstitialData
{
    public UiText? Name;
    public UiText? PromoText;
    public UiRawImage? Icon;
    public UiRawImage? AdBG;
    public UiRawImage? AdImage;
    public UiButton? CloseBtn;
    /// <summary>Fills from 0 to 1 while the close button waits.</summary>
    public UiImage? CloseFill;
    public UiButton? DownloadBtn;
}
