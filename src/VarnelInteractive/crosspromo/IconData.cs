using Kestra.UI;

namespace VarnelInteractive.VarnelAds;

/// <summary>The parts of an icon view that its template fills in.</summary>
public sealed class IconData
{
    public UiText? Name;
    public UiRawImage? Icon;
    public UiButton? DownloadBtn;
}
