using Kestra.Core;
using Kestra.Imaging;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

/// <summary>A house-ad strip: icon, name and sentence of the promoted title; a tap opens its store page.</summary>
public sealed class VarnelAdsBanner : HouseAdView
{
    public InterstitialData Components = new();

    public override AdTypes Kind => AdTypes.BANNER;

    public void CreateAd(Texture? adIcon, string name, string promo, string url)
    {
        Remember(name, url);
        if (Components.Icon != null) Components.Icon.Texture = adIcon;
        if (Components.Name != null) Components.Name.Text = name ?? "";
        if (Components.PromoText != null) Components.PromoText.Text = promo ?? "";
        Components.DownloadBtn?.Clicked.Add(OpenURL);
        ReportDisplayed();
    }

    /// <summary>Removes the banner; its template binds it to a close control.</summary>
    public void CloseInterstitial() => SceneObject.Destroy(Owner);
}
