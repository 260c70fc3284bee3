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
    public LM_FacebookNative? NativeAd;

    // The view's root object (the view component may sit on one of its children).
    SceneObject? _nativeView;

    protected override string NetworkName => "Facebook";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(FacebookIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up Facebook Ads !");
        if (SharedUtils.TestAds) IDs = new FacebookIDs(TestPlacementId, TestPlacementId, TestPlacementId, TestPlacementId);
        if (MissingIds(IDs)) return;
        // This SDK takes no consent signal.
        ConsentPassed = "none (the SDK takes no consent signal)";
        AdIDs = IDs;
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
        bannerPosition = LMSettings.FetchBannerPosition() == BannerPositions.BOTTOM ? AudienceStripPosition.Bottom : AudienceStripPosition.Top;
        bannerSize = AudienceStripSize.Height50;
    }

    public void RequestBanner()
    {
        if (AdIDs == null) return;
        if (AdIDs.BannerID == "") { SharedUtils.ShowMessage_LM("Facebook Banner Id is NULL"); return; }
        SharedUtils.ShowMessage_LM("Requesting Facebook Banner.");
        BannerRequested();
        isBannerLoaded = false;
        bannerAd?.Dispose();
        var ad = new AudienceStrip(AdIDs.BannerID!, bannerSize);
        bannerAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (bannerAd != ad) return; isBannerLoaded = true; BannerLoadSucceeded(); SharedUtils.ShowMessage_LM("Loaded Facebook Banner."); };
        ad.OnFailed = e => { if (bannerAd != ad) return; isBannerLoaded = false; SharedUtils.ShowMessage_LM("Facebook Banner failed to load :" + e); BannerLoadFailed(RequestBanner); };
        ad.OnImpression = () => SharedUtils.ShowMessage_LM("Facebook Banner impression logged.");
        ad.OnClick = () => SharedUtils.ShowMessage_LM("Facebook Banner clicked.");
        ad.Load();
    }

    public bool IsBannerAvailable()
    {
        if (AdIDs == null) return false;
        if (isBannerLoaded) return true;
        RequestBanner();
        return false;
    }

    public bool ShowBanner()
    {
        if (AdIDs == null) return false;
        if (!isBannerLoaded || bannerAd == null)
        {
            RequestBanner();
            return false;
        }
        return Shown(bannerAd.Show(bannerPosition), "Showing Facebook Banner.");
    }

    // This network's banners cannot be hidden: the shown one goes and a fresh one loads.
    public void HideBanner()
    {
        if (bannerAd == null) return;
        SharedUtils.ShowMessage_LM("Facebook Banner Destroyed.");
        isBannerLoaded = false;
        bannerAd.Dispose();
        bannerAd = null;
        RequestBanner();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial()
    {
        if (AdIDs == null) return;
        if (AdIDs.InterstitalID == "") { SharedUtils.ShowMessage_LM("Facebook Interstitial Id is NULL"); return; }
        SharedUtils.ShowMessage_LM("Requesting Facebook Interstitial.");
        isInterstitialLoaded = false;
        interstitialAd?.Dispose();
        var ad = new AudienceInterstitial(AdIDs.InterstitalID!);
        interstitialAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (interstitialAd != ad) return; SharedUtils.ShowMessage_LM("Facebook Interstitial ad loaded."); isInterstitialLoaded = true; };
        ad.OnClosed = () =>
        {
            SharedUtils.ShowMessage_LM("Facebook Interstitial ad did close.");
            ad.Dispose();
            if (interstitialAd == ad) interstitialAd = null;
            RequestInterstitial();
        };
        ad.Load();
    }

    // A loaded ad that has run out since is no longer loaded.
    public bool IsInterstitialAvailable()
    {
        if (AdIDs == null) return false;
        if (isInterstitialLoaded && interstitialAd != null && interstitialAd.IsValid()) return true;
        RequestInterstitial();
        return false;
    }

    public bool ShowInterstitial()
    {
        if (AdIDs == null) return false;
        if (!IsInterstitialAvailable()) return false;
        isInterstitialLoaded = false;
        return Shown(interstitialAd!.Show(), "Displaying Facebook Interstitial.");
    }

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo()
    {
        if (AdIDs == null) return;
        if (AdIDs.RewardedVideoID == "") { SharedUtils.ShowMessage_LM("Facebook Rewarded Video Id is NULL"); return; }
        SharedUtils.ShowMessage_LM("Requesting Facebook Rewarded Video.");
        isRewardedVideoLoaded = false;
        rewardedVideoAd?.Dispose();
        var ad = new AudienceRewarded(AdIDs.RewardedVideoID!);
        rewardedVideoAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (rewardedVideoAd != ad) return; isRewardedVideoLoaded = true; SharedUtils.ShowMessage_LM("Facebook Rewarded Video Loaded."); };
        ad.OnFailed = _ => { if (rewardedVideoAd != ad) return; isRewardedVideoLoaded = false; SharedUtils.ShowMessage_LM("Facebook Rewarded Video failed to load."); };
        // Only a video watched to the end pays; closing one early is not a completion.
        ad.OnCompleted = () =>
        {
            if (!TakeReward()) return;
            SharedUtils.ShowMessage_LM("Facebook Rewarded Video Completed.");
            PayOut();
        };
        ad.OnClosed = () =>
        {
            ad.Dispose();
            if (rewardedVideoAd != ad) return;
            RequestRewardedVideo();
        };
        ad.Load();
    }

    public bool IsRewardedVideoAvailable()
    {
        if (AdIDs == null) return false;
        if (isRewardedVideoLoaded && rewardedVideoAd != null && rewardedVideoAd.IsValid()) return true;
        RequestRewardedVideo();
        return false;
    }

    public bool ShowRewardedVideo(PlacementNames Placement)
    {
        if (AdIDs == null) return false;
        if (!IsRewardedVideoAvailable()) return false;
        RewardStarted(Placement);
        isRewardedVideoLoaded = false;
        return Shown(rewardedVideoAd!.Show(), "Displaying Facebook Rewarded Video.");
    }

    // ------------------------------------------------------------------ native ad

    public void RequestNativeAd()
    {
        if (AdIDs == null) return;
        if (AdIDs.NativeAdID == "") { SharedUtils.ShowMessage_LM("Facebook NativeAd Id is NULL"); return; }
        SharedUtils.ShowMessage_LM("Requesting Facebook NativeAd.");
        isNativeAdLoaded = false;
        nativeAd?.Dispose();
        var ad = new AudienceNative(AdIDs.NativeAdID!);
        nativeAd = ad;
        ad.Register(Owner);
        ad.OnLoaded = () => { if (nativeAd != ad) return; SharedUtils.ShowMessage_LM("Facebook Native Ad Loaded."); isNativeAdLoaded = true; };
        ad.OnFailed = e => { if (nativeAd != ad) return; SharedUtils.ShowMessage_LM("Facebook Native Ad failed to load: " + e); isNativeAdLoaded = false; };
        var template = ResourceRegistry.LoadTemplate(SharedUtils.GameOrientation() == Orientation.Portrait ? PortraitViewPath : LandscapeViewPath);
        if (template != null)
        {
            SceneObject.Destroy(_nativeView);
            var view = SceneObject.Create(template, Transform);
            _nativeView = view;
            NativeAd = view.GetInChildren<LM_FacebookNative>(true);
            ad.AttachHandler(view);
        }
        else SharedUtils.ShowMessage_LM("Facebook NativeAd view template not found; native ads cannot be shown.");
        ad.Load();
    }

    public bool IsNativeAdAvailable()
    {
        if (AdIDs == null) return false;
        if (isNativeAdLoaded && nativeAd != null && nativeAd.IsValid()) return true;
        RequestNativeAd();
        return false;
    }

    public bool ShowNativeAd()
    {
        if (!IsNativeAdAvailable() || NativeAd == null) return false;
        SharedUtils.ShowMessage_LM("Displaying Facebook NativeAd.");
        NativeAd.ShowAd(nativeAd!);
        return true;
    }

    public void HideNativeAd()
    {
        if (nativeAd != null)
        {
            SharedUtils.ShowMessage_LM("Facebook NativeAd Destroyed.");
            nativeAd.Dispose();
        }
        if (NativeAd != null)
        {
            SceneObject.Destroy(_nativeView);
            _nativeView = null;
            NativeAd = null;
            RequestNativeAd();
        }
    }
}
