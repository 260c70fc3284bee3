/*
 * Connects the mediation code to one ad network through four AdSlot objects, each given a test for
 * stored identifiers, a readiness test and a load method. InitializeNetwork has to run first,
 * because every slot tests the identifiers it stores; it then requests all four kinds. A load
 * method creates the ad, keeps it in a field, attaches callbacks and starts loading, and the
 * callbacks set the flag that the readiness test reads together with the ad object. Showing goes
 * through the slot to the current ad, and closing or hiding it normally leads back to a request
 * for the next one.
 */
using Kestra.Core;
using Kestra.Resources;
using Packages.AdNetworks.FacebookAudienceNetwork;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// Facebook Audience Network: one ad object per kind (banner, interstitial, rewarded video, native ad),
/// registered with this adapter's object, with a loaded flag per kind; a used or hidden ad is disposed
/// and a fresh one loads. The native ad is shown in the game's own view (<see cref="LM_FacebookNative"/>).
/// </summary>
public sealed class LM_FacebookAds : LM_NetworkAdapter, INetworkBase<FacebookIDs>, IBanner, IInterstitial, IRewardedVideo, INativeAd, IHidesNativeAd
{
    public const string TestPlacementId = "test-audience-placement-0000";
    public const string LandscapeViewPath = "VarnelInteractive/Lumora/FacebookAds/NativeAd (Landscape)";
    public const string PortraitViewPath = "VarnelInteractive/Lumora/FacebookAds/NativeAd (Portrait)";

    /// <summary>
    /// Stays null until InitializeNetwork accepts a set of identifiers; the slots use that null as
    /// their sign that the network is not set up.
    /// </summary>
    public FacebookIDs? AdIDs;
    public bool isBannerLoaded;
    public AudienceStrip? bannerAd;
    public AudienceStripSize bannerSize = AudienceStripSize.Height50;
    public AudienceStripPosition bannerPosition = AudienceStripPosition.Top;
    public AudienceInterstitial? interstitialAd;
    public bool isInterstitialLoaded;
    public AudienceRewarded? rewardedVideoAd;
    public bool isRewardedVideoLoaded;
    public AudienceNative? nativeAd;
    public bool isNativeAdLoaded;
    /// <summary>
    /// Differs from nativeAd only in case: this is the view component on screen, while nativeAd is
    /// the network's ad that fills it.
    /// </summary>
    public LM_FacebookNative? NativeAd;

    // The view's root object (the view component may sit on one of its children).
    SceneObject? _nativeView;

    readonly AdSlot _banner, _interstitial, _rewarded, _native;

    /// <summary>
    /// The tests are lambdas that read the fields at each call, so a load method can replace an ad
    /// object without touching its slot.
    /// </summary>
    public LM_FacebookAds()
    {
        _banner = new AdSlot("Facebook Banner", () => AdIDs != null, () => isBannerLoaded && bannerAd != null, LoadBanner) { UnitId = () => AdIDs?.BannerID };
        // A loaded ad that has run out since is no longer loaded.
        _interstitial = new AdSlot("Facebook Interstitial", () => AdIDs != null, () => isInterstitialLoaded && interstitialAd != null && interstitialAd.IsValid(), LoadInterstitial)
        {
            UnitId = () => AdIDs?.InterstitalID,
        };
        _rewarded = new AdSlot("Facebook Rewarded Video", () => AdIDs != null, () => isRewardedVideoLoaded && rewardedVideoAd != null && rewardedVideoAd.IsValid(), LoadRewarded)
        {
            UnitId = () => AdIDs?.RewardedVideoID,
        };
        _native = new AdSlot("Facebook NativeAd", () => AdIDs != null, () => isNativeAdLoaded && nativeAd != null && nativeAd.IsValid(), LoadNative)
        {
            UnitId = () => AdIDs?.NativeAdID,
        };
    }

    protected override string NetworkName => "Facebook";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(FacebookIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up Facebook Ads !");
        // Replaced before the check below, so test mode works even when the caller passes null;
        // one test placement serves all four kinds.
        if (SharedUtils.TestAds) IDs = new FacebookIDs(TestPlacementId, TestPlacementId, TestPlacementId, TestPlacementId);
        // Leaving here keeps AdIDs as it was, so after a first call without usable identifiers no
        // slot counts as set up.
        if (MissingIds(IDs)) return;
        // This SDK takes no consent signal.
        ConsentPassed = "none (the SDK takes no consent signal)";
        AdIDs = IDs;
        // Comes before the first request because the banner's size is fixed when its object is
        // created. The position is read only at show time, so a later change of position reaches
        // an already loaded banner, but a change of size waits for the next load.
        SetBannerSizeAndPosition();
        RequestBanner();
        RequestInterstitial();
        RequestRewardedVideo();
        RequestNativeAd();
    }

    // ------------------------------------------------------------------ banner

    // Both sizes of the settings are the 50-pixel-high banner.
    public void SetBannerSizeAndPosition()
    {
        // Any setting other than BOTTOM ends up at the top.
        bannerPosition = LMSettings.FetchBannerPosition() == BannerPositions.BOTTOM ? AudienceStripPosition.Bottom : AudienceStripPosition.Top;
        bannerSize = AudienceStripSize.Height50;
    }

    public void RequestBanner() => _banner.Request();

    void LoadBanner()
    {
        BannerRequested();
        // Cleared before the old ad is disposed, so the slot cannot report a disposed banner as
        // ready while the new one loads.
        isBannerLoaded = false;
        bannerAd?.Dispose();
        var ad = new AudienceStrip(AdIDs!.BannerID!, bannerSize);
        bannerAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (bannerAd != ad) return; isBannerLoaded = true; BannerLoadSucceeded(); SharedUtils.ShowMessage_LM("Loaded Facebook Banner."); };
        // The identity test drops late events. If banner A is replaced by B and A then reports
        // failure, bannerAd is B and nothing happens; without the test, A would clear B's flag and
        // start a retry. RequestBanner is handed over as the action for that retry.
        ad.OnFailed = e => { if (bannerAd != ad) return; isBannerLoaded = false; SharedUtils.ShowMessage_LM("Facebook Banner failed to load :" + e); BannerLoadFailed(RequestBanner); };
        ad.OnImpression = () => SharedUtils.ShowMessage_LM("Facebook Banner impression logged.");
        ad.OnClick = () => SharedUtils.ShowMessage_LM("Facebook Banner clicked.");
        ad.Load();
    }

    public bool IsBannerAvailable() => _banner.IsAvailable();

    public bool ShowBanner() => _banner.Show(() => bannerAd!.Show(bannerPosition), "Showing Facebook Banner.");

    // This network's banners cannot be hidden: the shown one goes and a fresh one loads.
    public void HideBanner()
    {
        if (bannerAd == null) return;
        SharedUtils.ShowMessage_LM("Facebook Banner Destroyed.");
        isBannerLoaded = false;
        bannerAd.Dispose();
        // Set to null before the new request, so a late callback of the disposed banner no longer
        // matches the field.
        bannerAd = null;
        RequestBanner();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial() => _interstitial.Request();

    void LoadInterstitial()
    {
        isInterstitialLoaded = false;
        interstitialAd?.Dispose();
        var ad = new AudienceInterstitial(AdIDs!.InterstitalID!);
        interstitialAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (interstitialAd != ad) return; SharedUtils.ShowMessage_LM("Facebook Interstitial ad loaded."); isInterstitialLoaded = true; };
        ad.OnClosed = () =>
        {
            SharedUtils.ShowMessage_LM("Facebook Interstitial ad did close.");
            ad.Dispose();
            // Only the current ad clears the field; a successor that is already stored there
            // stays. The request follows in both cases.
            if (interstitialAd == ad) interstitialAd = null;
            RequestInterstitial();
        };
        ad.Load();
    }

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(() =>
    {
        // Cleared before the outcome is known: an ad is offered once, and one that Show refuses is
        // not offered again but needs a fresh load.
        isInterstitialLoaded = false;
        return interstitialAd!.Show();
    }, "Displaying Facebook Interstitial.");

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo() => _rewarded.Request();

    void LoadRewarded()
    {
        isRewardedVideoLoaded = false;
        rewardedVideoAd?.Dispose();
        var ad = new AudienceRewarded(AdIDs!.RewardedVideoID!);
        rewardedVideoAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (rewardedVideoAd != ad) return; isRewardedVideoLoaded = true; SharedUtils.ShowMessage_LM("Facebook Rewarded Video Loaded."); };
        ad.OnFailed = _ => { if (rewardedVideoAd != ad) return; isRewardedVideoLoaded = false; SharedUtils.ShowMessage_LM("Facebook Rewarded Video failed to load."); };
        // Only a video watched to the end pays; closing one early is not a completion.
        ad.OnCompleted = () =>
        {
            // Pays only when TakeReward accepts the completion; otherwise it ends without a payout
            // or a log line.
            if (!TakeReward()) return;
            SharedUtils.ShowMessage_LM("Facebook Rewarded Video Completed.");
            PayOut();
        };
        ad.OnClosed = () =>
        {
            ad.Dispose();
            // A video that was already replaced asks for nothing, since its successor has had its
            // own load.
            if (rewardedVideoAd != ad) return;
            RequestRewardedVideo();
        };
        ad.Load();
    }

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        // Records the placement before the video starts, so that a completion reported later has a
        // started reward to claim through TakeReward.
        RewardStarted(Placement);
        isRewardedVideoLoaded = false;
        return rewardedVideoAd!.Show();
    }, "Displaying Facebook Rewarded Video.");

    // ------------------------------------------------------------------ native ad

    public void RequestNativeAd() => _native.Request();

    void LoadNative()
    {
        isNativeAdLoaded = false;
        nativeAd?.Dispose();
        var ad = new AudienceNative(AdIDs!.NativeAdID!);
        nativeAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (nativeAd != ad) return; SharedUtils.ShowMessage_LM("Facebook Native Ad Loaded."); isNativeAdLoaded = true; };
        ad.OnFailed = e => { if (nativeAd != ad) return; SharedUtils.ShowMessage_LM("Facebook Native Ad failed to load: " + e); isNativeAdLoaded = false; };
        // The layout is chosen when the ad loads, not when it is shown: a device turned from
        // portrait to landscape in between keeps the portrait view until the next load.
        var template = ResourceRegistry.LoadTemplate(SharedUtils.GameOrientation() == Orientation.Portrait ? PortraitViewPath : LandscapeViewPath);
        if (template != null)
        {
            // Each load builds its own view, so the previous one has to go first or the views
            // would pile up under this adapter; on the first load the field is still null.
            SceneObject.Destroy(_nativeView);
            var view = SceneObject.Create(template, Transform);
            _nativeView = view;
            NativeAd = view.GetInChildren<LM_FacebookNative>(true);
            ad.AttachHandler(view);
        }
        else SharedUtils.ShowMessage_LM("Facebook NativeAd view template not found; native ads cannot be shown.");
        ad.Load();
    }

    public bool IsNativeAdAvailable() => _native.IsAvailable();

    // Without its view there is nothing to show the ad in; the line comes before the view fills.
    public bool ShowNativeAd() => _native.Show(() =>
    {
        // Null when no template was found; returning false tells the slot that nothing was shown.
        if (NativeAd == null) return false;
        SharedUtils.ShowMessage_LM("Displaying Facebook NativeAd.");
        NativeAd.ShowAd(nativeAd!);
        return true;
    }, null);

    public void HideNativeAd()
    {
        if (nativeAd != null)
        {
            SharedUtils.ShowMessage_LM("Facebook NativeAd Destroyed.");
            nativeAd.Dispose();
        }
        // The view's root and the component on it go together, so both references are cleared. A
        // new ad, and with it a new view, is requested only if there was a view to remove.
        if (NativeAd != null)
        {
            SceneObject.Destroy(_nativeView);
            _nativeView = null;
            NativeAd = null;
            RequestNativeAd();
        }
    }
}
