using Kestra.Core;
using Kestra.Imaging;
using Kestra.Time;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

/// <summary>
/// A full-screen house ad: the promoted title's picture, icon, name and sentence, a download button and a
/// close button that becomes usable after <see cref="CloseSeconds"/> while its fill shows the wait.
/// </summary>
public sealed class VarnelAdsInterstitial : HouseAdView
{
    public const float CloseSeconds = 3f;

    public InterstitialData Components = new();
    public float Timer;

    public override AdTypes Kind => AdTypes.INTERSTITIAL;

    public void CreateAd(Texture? adImage, Texture? adIcon, string name, string promo, string url)
    {
        Remember(name, url);
        if (Components.Icon != null) Components.Icon.Texture = adIcon;
        if (Components.AdBG != null) Components.AdBG.Texture = adImage;
        if (Components.AdImage != null) Components.AdImage.Texture = adImage;
        if (Components.Name != null) Components.Name.Text = name ?? "";
        if (Components.PromoText != null) Components.PromoText.Text = promo ?? "";
        if (Components.CloseBtn != null) Components.CloseBtn.Interactable = false;
        Timer = 0f;
        Components.DownloadBtn?.Clicked.Add(OpenURL);
        Components.CloseBtn?.Clicked.Add(CloseInterstitial);
        ReportDisplayed();
    }

    protected override void OnFrame()
    {
        if (Timer < CloseSeconds)
        {
            // Real time: the wait is the player's, whatever the game's time scale (a paused game runs at 0.01).
            Timer += GameTime.RealDelta;
            if (Components.CloseFill != null) Components.CloseFill.FillAmount = Timer / CloseSeconds;
        }
        else
        {
            Timer = CloseSeconds;
            if (Components.CloseFill != null) Components.CloseFill.FillAmount = 1f;
            if (Components.CloseBtn != null) Components.CloseBtn.Interactable = true;
        }
    }

    public void CloseInterstitial() => SceneObject.Destroy(Owner);
}
