using Kestra.Core;
using Kestra.UI;
using Packages.AdNetworks.FacebookAudienceNetwork;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The native-ad view: a panel the game's template lays out, hidden until an ad is handed to it, then
/// filled with the ad's texts and pictures and made clickable through the network.
/// </summary>
public sealed class LM_FacebookNative : Component
{
    public AudienceNative? nativeAd;
    public SceneObject? NativeAdPanel;
    public UiText? advertiserName;
    public UiText? socialContext;
    public UiText? body;
    public UiText? sponsored;
    public SceneObject? mediaView;
    public SceneObject? iconImage;
    public UiButton? callToActionButton;
    public PrivacyMark? adChoices;

    protected override void OnBegin()
    {
        // Shown only once an ad is here (it may have come before the view started).
        if (nativeAd == null) NativeAdPanel?.SetActive(false);
    }

    public void ShowAd(AudienceNative ad)
    {
        NativeAdPanel?.SetActive(true);
        nativeAd = ad;
        ad.RegisterForClicks(mediaView, callToActionButton, iconImage);
        adChoices?.Bind(ad);
        if (advertiserName != null) advertiserName.Text = ad.AdvertiserName;
        if (socialContext != null) socialContext.Text = ad.SocialContext;
        if (body != null) body.Text = ad.Body;
        if (sponsored != null) sponsored.Text = ad.SponsoredLabel;
        var label = callToActionButton?.Owner.GetInChildren<UiText>(true);
        if (label != null) label.Text = ad.CallToAction;
        var media = mediaView?.Get<UiRawImage>();
        if (media != null) media.Texture = ad.Media;
        var icon = iconImage?.Get<UiRawImage>();
        if (icon != null) icon.Texture = ad.Icon;
    }
}
