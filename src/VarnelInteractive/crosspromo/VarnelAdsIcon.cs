using Kestra.Imaging;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

/// <summary>A house-ad icon: the promoted title's icon and name; a tap opens its store page.</summary>
public sealed class VarnelAdsIcon : HouseAdView
{
    public IconData Components = new();

    public override AdTypes Kind => AdTypes.ICON;

    public void CreateAd(Texture? adIcon, string name, string url)
    {
        Remember(name, url);
        if (Components.Icon != null) Components.Icon.Texture = adIcon;
        if (Components.Name != null) Components.Name.Text = name ?? "";
        Components.DownloadBtn?.Clicked.Add(OpenURL);
        ReportDisplayed();
    }
}
