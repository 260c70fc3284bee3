/*
 * Fills a house-ad panel from the caller's pictures and texts, hooks its download button to
 * OpenURL and reports it displayed; both ways of creating the ad go through BuildAd.
 */
using Kestra.Core;
using Kestra.Imaging;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

/// <summary>A house ad inside a screen's own layout: picture, icon, name and sentence in a panel.</summary>
public sealed class VarnelAdsNative : HouseAdView
{
    /// <summary>
    /// Same type as the full-screen ad uses, but AdBG and the close parts are not touched here; a
    /// null slot is skipped.
    /// </summary>
    public InterstitialData Components = new();
    /// <summary>The ad's panel, the part placed by <see cref="CreateAdWithPosition"/>.</summary>
    public SceneObject? NativeObject;

    public override AdTypes Kind => AdTypes.NATIVE;

    public void CreateAd(Texture? adImage, Texture? adIcon, string name, string promo, string url) => BuildAd(adImage, adIcon, name, promo, url);

    public void BuildAd(Texture? adImage, Texture? adIcon, string name, string promo, string url)
    {
        Remember(name, url);
        if (Components.Icon != null) Components.Icon.Texture = adIcon;
        if (Components.AdImage != null) Components.AdImage.Texture = adImage;
        // A null name becomes empty text, while a null texture is assigned as it is.
        if (Components.Name != null) Components.Name.Text = name ?? "";
        if (Components.PromoText != null) Components.PromoText.Text = promo ?? "";
        Components.DownloadBtn?.Clicked.Add(OpenURL);
        ReportDisplayed();
    }

    public void CreateAdWithPosition(float PosX, float PosY, Texture? adImage, Texture? adIcon, string name, string promo, string url)
    {
        BuildAd(adImage, adIcon, name, promo, url);
        // Comes after BuildAd, so the display is reported before the panel is placed.
        Place(NativeObject, PosX, PosY);
    }
}
