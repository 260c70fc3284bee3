using Packages.AdNetworks.InMobi;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// InMobi: a 320 x 50 banner that shows itself once loaded (showing means loading a fresh one; hiding
/// destroys it), and one interstitial and one rewarded video object whose readiness the SDK answers.
/// </summary>
public sealed class LM_InMobi : LM_NetworkAdapter, INetworkBase<InMobiIDs>, IBanner, IInterstitial, IRewardedVideo
{
    public InMobiIDs? AdIDs;
    public InMobiBanner? bannerAd;
    /// <summary>
    /// Read from the settings into this field and handed over when a banner is built, so a change
    /// takes effect with the next RequestBanner.
    /// </summary>
    public InMobiBannerPosition bannerPosition = InMobiBannerPosition.TopCentre;
    public InMobiFullScreenAd? interstitialAd;
    public InMobiFullScreenAd? rewardedVideoAd;

    readonly AdSlot _banner, _interstitial, _rewarded;

    public LM_InMobi()
    {
        // The banner shows itself once it has loaded: it is always there to be shown.
        _banner = new AdSlot("InMobi Banner", () => AdIDs != null, () => true, LoadBanner) { UnitId = () => AdIDs?.BannerID };
        _interstitial = new AdSlot("InMobi Interstitial", () => AdIDs != null, () => interstitialAd != null && interstitialAd.IsReady(), LoadInterstitial)
        {
            UnitId = () => AdIDs?.InterstitalID,
        };
        _rewarded = new AdSlot("InMobi Rewarded Video", () => AdIDs != null, () => rewardedVideoAd != null && rewardedVideoAd.IsReady(), LoadRewarded)
        {
            UnitId = () => AdIDs?.RewardedVideoID,
        };
    }

    protected override string NetworkName => "InMobi";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(InMobiIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up InMobi !");
        if (MissingIds(IDs)) return;
        // This SDK takes no consent signal.
        ConsentPassed = "none (the SDK takes no consent signal)";
        // Has to be set before the requests below, which return at once while it is null.
        AdIDs = IDs;
        InMobiSdk.Begin(IDs!.AccountID!);
        SetBannerSizeAndPosition();
        RequestInterstitial();
        RequestRewardedVideo();
    }

    // ------------------------------------------------------------------ banner

    // Every size of the settings is the 320 x 50 banner here.
    public void SetBannerSizeAndPosition() =>
        bannerPosition = LMSettings.FetchBannerPosition() == BannerPositions.BOTTOM ? InMobiBannerPosition.BottomCentre : InMobiBannerPosition.TopCentre;

    public void RequestBanner() => _banner.Request();

    void LoadBanner()
    {
        BannerRequested();
        bannerAd?.Destroy();
        var banner = new InMobiBanner(AdIDs!.BannerID!, 320, 50, bannerPosition);
        bannerAd = banner;
        banner.LoadSucceeded += () => { SharedUtils.ShowMessage_LM("InMobi: Banner Ad Loaded."); if (bannerAd == banner) BannerLoadSucceeded(); };
        banner.LoadFailed += e =>
        {
            SharedUtils.ShowMessage_LM("InMobi: Banner Ad Load Failed: " + e);
            // Not at once: a network without fill would be asked every frame.
            if (bannerAd == banner) BannerLoadFailed(RequestBanner);
        };
        banner.Load();
    }

    public bool IsBannerAvailable() => _banner.IsAvailable();

    // The banner shows itself once it has loaded, so showing one is loading a fresh one (the first
    // time too: nothing else ever asks this network for a banner). The line comes before the request's.
    public bool ShowBanner() => _banner.Show(() =>
    {
        SharedUtils.ShowMessage_LM("Displaying InMobi Banner.");
        RequestBanner();
        return true;
    }, null);

    public void HideBanner()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("InMobi Banner Destroyed.");
        CancelBannerRetry();
        bannerAd?.Destroy();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial() => _interstitial.Request();

    void LoadInterstitial()
    {
        var ad = new InMobiFullScreenAd(AdIDs!.InterstitalID!, InMobiAdFormat.Interstitial);
        interstitialAd = ad;
        ad.LoadSucceeded += () => SharedUtils.ShowMessage_LM("InMobi: Interstitial Ad Loaded.");
        ad.Displayed += () =>
        {
            SharedUtils.ShowMessage_LM("InMobi: Interstitial Ad Displayed.");
            RequestInterstitial();
        };
        ad.Load();
    }

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(() => interstitialAd!.Show(), "Displaying InMobi Interstitial.");

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo() => _rewarded.Request();

    void LoadRewarded()
    {
        var ad = new InMobiFullScreenAd(AdIDs!.RewardedVideoID!, InMobiAdFormat.RewardedVideo);
        rewardedVideoAd = ad;
        ad.LoadSucceeded += () => SharedUtils.ShowMessage_LM("InMobi: Rewarded Video Loaded.");
        ad.RewardActionCompleted += _ =>
        {
            if (!TakeReward()) return;
            SharedUtils.ShowMessage_LM("InMobi: Rewarded Ad Shown.");
            PayOut();
            RequestRewardedVideo();
        };
        ad.Load();
    }

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        RewardStarted(Placement);
        return rewardedVideoAd!.Show();
    }, "Displaying InMobi Rewarded Video.");
}
