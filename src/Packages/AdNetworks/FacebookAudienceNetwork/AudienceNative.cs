using Kestra.Core;
using Kestra.Imaging;
using Kestra.UI;
using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.FacebookAudienceNetwork;

/// <summary>
/// A native ad: once loaded it hands its parts to the game's own view (advertiser name, social context,
/// body, sponsored label, call to action, icon and media pictures). <see cref="AttachHandler"/> ties the
/// ad to the view's object; <see cref="RegisterForClicks"/> makes the media, the call-to-action button
/// and the icon open the advertiser (and logs the impression).
/// </summary>
public sealed class AudienceNative : AudienceHost
{
    SceneObject? _view;
    bool _impressed;

    public AudienceNative(string placementId) : base(AdKind.Native, placementId) { }

    public string AdvertiserName => "Test Advertiser";
    public string SocialContext => "Played by 12,345 test farmers";
    public string Body => "This is a test native ad from the Facebook Audience Network sandbox.";
    public string SponsoredLabel => "Sponsored";
    public string CallToAction => "Install Now";
    public string ChoicesText => "Test ad";
    public Texture Icon => TestAdArt.IconOf(Network);
    public Texture Media => TestAdArt.MediaOf(Network);

    /// <summary>The view object the ad is attached to, if any.</summary>
    public SceneObject? View => SceneObject.Live(_view) ? _view : null;

    public void AttachHandler(SceneObject view)
    {
        if (!SceneObject.Live(view)) { AdSandbox.Refuse(Network, "AttachHandler", "the view is not a live scene object"); return; }
        _view = view;
    }

    /// <summary>Makes the given parts of the game's view clickable for this ad; each may be null.</summary>
    public void RegisterForClicks(SceneObject? media, UiButton? callToAction, SceneObject? icon)
    {
        if (!IsValid()) { AdSandbox.Refuse(Network, "RegisterForClicks", "the native ad is not loaded"); return; }
        foreach (var o in new[] { media, icon })
        {
            if (!SceneObject.Live(o)) continue;
            var b = o!.Get<UiButton>() ?? o.Add<UiButton>();
            b.Clicked.Add(ClickOnce);
        }
        callToAction?.Clicked.Add(ClickOnce);
        if (!_impressed) { _impressed = true; PostImpression(); }
    }

    void ClickOnce()
    {
        if (Slot.Ad != null && !Slot.Disposed) AdSandbox.Current.Click(Slot.Ad);
    }
}
