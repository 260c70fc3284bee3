using Packages.AdNetworks.AdMob;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// AdMob: one banner view (loaded hidden, shown and hidden later), one interstitial object and one
/// rewarded video object, each replaced by a fresh one after use. Every request says whether the player
/// consented to personalised ads ("npa").
/// </summary>
public sealed class LM_AdMob : LM_NetworkAdapter, INetworkBase<AdMobIDs>, IBanner, IInterstitial, IRewardedVideo, IDestroysBanner
{
    // The network's public test identifiers, used while test ads are on.
    public const string TestAppId = "test-admob-app-0000";
    public const string TestBannerUnit = "test-admob-banner-0000";
    public const string TestInterstitialUnit = "test-admob-interstitial-0000";
    public const string TestRewardedUnit = "test-admob-rewarded-0000";

    public AdMobIDs? AdIDs;
    public StripSize BannerSize = StripSize.Smart;
    public StripPlacement BannerPosition = StripPlacement.Top;
    /// <summary>
    /// 1 with consent, 0 without. It is read once in InitializeNetwork and reused by every later
    /// request, so a consent given afterwards counts only once InitializeNetwork has run again.
    /// </summary>
    public int ConsentAvailable;
    public StripView? bannerAd;
    public FullScreenSpot? interstitialAd;
    public RewardSpot? rewardVideoAd;

    readonly AdSlot _banner, _interstitial, _rewarded;

    public LM_AdMob()
    {
        _banner = new AdSlot("AdMob Banner", () => AdIDs != null, () => bannerAd != null, LoadBanner) { UnitId = () => AdIDs?.BannerAdUnit };
        // An interstitial object counts as ready while it exists, loaded or not.
        _interstitial = new AdSlot("AdMob Interstitial", () => AdIDs != null, () => interstitialAd != null, LoadInterstitial) { UnitId = () => AdIDs?.InterstitalAdUnit };
        _rewarded = new AdSlot("AdMob Rewarded Video", () => AdIDs != null, () => rewardVideoAd != null && rewardVideoAd.IsLoaded, LoadRewarded)
        {
            UnitId = () => AdIDs?.RewardedVideoAdUnit,
            RequestLine = "Requesting AdMob Rewarded Video",
        };
    }

    protected override string NetworkName => "AdMob";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(AdMobIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up AdMob !");
        ConsentAvailable = SharedUtils.GDPRConsent() ? 1 : 0;
        ConsentPassed = "npa=" + (ConsentAvailable == 1 ? "0" : "1") + " on every request";
        // Replaces the caller's identifiers before the check below, so with test ads on even a
        // null argument goes through.
        if (SharedUtils.TestAds) IDs = new AdMobIDs(TestAppId, TestBannerUnit, TestInterstitialUnit, TestRewardedUnit, "");
        if (MissingIds(IDs)) return;
        AdIDs = IDs;
        AdMobSdk.Start(IDs!.AppID!);
        // Has to precede RequestBanner, because a banner view takes its size and position when it
        // is constructed.
        SetBannerSizeAndPosition();
        RequestBanner();
        RequestInterstitial();
        RequestRewardedVideo();
    }

    /// <summary>
    /// The flag is the reverse of consent: ConsentAvailable 1 gives npa "0", and 0 gives npa "1".
    /// </summary>
    AdAsk Request() => new AdAsk().WithExtra("npa", ConsentAvailable == 1 ? "0" : "1");

    // ------------------------------------------------------------------ banner

    public void SetBannerSizeAndPosition()
    {
        // Anything but BOTTOM means top, and below anything but STANDARD means the smart size. A
        // view that already exists keeps its old values; new ones show with the next
        // RequestBanner.
        BannerPosition = LMSettings.FetchBannerPosition() == BannerPositions.BOTTOM ? StripPlacement.Bottom : StripPlacement.Top;
        BannerSize = LMSettings.FetchBannerSize() == BannerSizes.STANDARD ? StripSize.Standard : StripSize.Smart;
    }

    public void RequestBanner() => _banner.Request();

    void LoadBanner()
    {
        BannerRequested();
        bannerAd?.Destroy();
        var view = new StripView(AdIDs!.BannerAdUnit!, BannerSize, BannerPosition);
        bannerAd = view;
        // A view whose load failed would count as ready for good and never show: drop it (see the interstitial).
        view.LoadFailed += _ => { if (bannerAd != view) return; view.Destroy(); bannerAd = null; BannerLoadFailed(RequestBanner); };
        view.Loaded += () => { if (bannerAd == view) BannerLoadSucceeded(); };
        view.Load(Request());
        // Loaded banners stay invisible until a placement shows one.
        bannerAd.Conceal();
    }

    public bool IsBannerAvailable() => _banner.IsAvailable();

    public bool ShowBanner() => _banner.Show(() =>
    {
        // A view still loading is nothing on screen yet; revealed now it would turn up beside the banner
        // of the network the placement goes on to.
        if (!bannerAd!.IsLoaded) return false;
        bannerAd.Reveal();
        return bannerAd.IsOnScreen;
    }, "Showing AdMob Banner.");

    /// <summary>
    /// Only conceals the view and keeps it, so ShowBanner can reveal the same banner again without
    /// a new load. DestroyBanner is the one that gives it up.
    /// </summary>
    public void HideBanner()
    {
        if (bannerAd == null) return;
        bannerAd.Conceal();
        SharedUtils.ShowMessage_LM("Hiding AdMob Banner.");
    }

    /// <summary>
    /// The field is cleared and a fresh, concealed banner starts loading at once. With no banner
    /// held nothing happens, not even a request.
    /// </summary>
    public void DestroyBanner()
    {
        if (bannerAd == null) return;
        bannerAd.Destroy();
        bannerAd = null;
        SharedUtils.ShowMessage_LM("Destroying AdMob Banner.");
        RequestBanner();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial() => _interstitial.Request();

    void LoadInterstitial()
    {
        DropInterstitial();
        var ad = new FullScreenSpot(AdIDs!.InterstitalAdUnit!);
        interstitialAd = ad;
        ad.Dismissed += InterstitialClosed;
        // An object whose load failed would count as ready for good and never show: drop it, so that the
        // next test asks again and the placement goes on to its next network meanwhile.
        ad.LoadFailed += _ => { if (interstitialAd == ad) DropInterstitial(); };
        ad.PresentFailed += _ => { if (interstitialAd == ad) RequestInterstitial(); };
        ad.Load(Request());
    }

    /// <summary>
    /// Unhooks Dismissed before destroying, so that tearing an object down cannot run
    /// InterstitialClosed and set off another request. Clearing the field is what makes the next
    /// availability test ask again.
    /// </summary>
    void DropInterstitial()
    {
        if (interstitialAd == null) return;
        interstitialAd.Dismissed -= InterstitialClosed;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(() => interstitialAd!.Present(), "Showing AdMob Interstitial.");

    /// <summary>
    /// Drops the used object itself, since RequestInterstitial can return early before it reaches
    /// its own drop, and the shown ad would then still count as ready.
    /// </summary>
    void InterstitialClosed()
    {
        DropInterstitial();
        SharedUtils.ShowMessage_LM("AdMob: Interstitial Ad was Closed.");
        RequestInterstitial();
    }

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo() => _rewarded.Request();

    void LoadRewarded()
    {
        DropRewarded();
        rewardVideoAd = new RewardSpot(AdIDs!.RewardedVideoAdUnit!);
        rewardVideoAd.RewardEarned += RewardEarned;
        rewardVideoAd.Load(Request());
    }

    /// <summary>
    /// With the handler unhooked, a reward reported late by the old object no longer reaches this
    /// adapter.
    /// </summary>
    void DropRewarded()
    {
        if (rewardVideoAd == null) return;
        rewardVideoAd.RewardEarned -= RewardEarned;
        rewardVideoAd = null;
    }

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        RewardStarted(Placement);
        return rewardVideoAd!.Present();
    }, "Showing AdMob Rewarded Video.");

    /// <summary>
    /// TakeReward decides whether a payout is due; when it refuses, the held video is left alone as
    /// well. After paying, the used object is dropped and the next one loads.
    /// </summary>
    void RewardEarned(AdMobReward reward)
    {
        if (!TakeReward()) return;
        SharedUtils.ShowMessage_LM("AdMob: Rewarded Video was completed.");
        PayOut();
        DropRewarded();
        RequestRewardedVideo();
    }
}
