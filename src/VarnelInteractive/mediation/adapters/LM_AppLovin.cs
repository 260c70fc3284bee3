using Packages.AdNetworks.AppLovin;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// AppLovin: the SDK keeps its own ads and tells the game about them in text messages sent by name to
/// the core's object, which this adapter hears. Only the banner's loaded state is kept here.
/// </summary>
public sealed class LM_AppLovin : LM_NetworkAdapter, INetworkBase<AppLovinIDs>, IBanner, IInterstitial, IRewardedVideo, IAppLovinMessageSink
{
    public AppLovinIDs? AdIDs;
    public bool isBannerLoaded;
    public float bannerPosition = AppLovinSdk.Top;

    readonly AdSlot _banner, _interstitial, _rewarded;

    public LM_AppLovin()
    {
        // The banner is loaded once from the start and again only after a failure: neither a test nor a show asks for one.
        _banner = new AdSlot("AppLovin Banner", () => AdIDs != null, () => isBannerLoaded, LoadBanner)
        {
            RequestsWhenNotReady = false,
            ShowRequestsWhenNotReady = false,
        };
        _interstitial = new AdSlot("AppLovin Interstitial", () => AdIDs != null, AppLovinSdk.HasInterstitial, AppLovinSdk.Start);
        _rewarded = new AdSlot("AppLovin Rewarded Video", () => AdIDs != null, AppLovinSdk.IsRewardedReady, AppLovinSdk.LoadRewarded)
        {
            ShowRequestsWhenNotReady = false,
        };
    }

    protected override string NetworkName => "AppLovin";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(AppLovinIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up AppLovin !");
        if (MissingIds(IDs)) return;
        AdIDs = IDs;
        SetBannerSizeAndPosition();
        AppLovinSdk.SetTestAds(SharedUtils.TestAds ? "True" : "False");
        AppLovinSdk.SetConsent(SharedUtils.GDPRConsent() ? "True" : "False");
        ConsentPassed = "SetConsent(" + (SharedUtils.GDPRConsent() ? "True" : "False") + ")";
        AppLovinSdk.SetKey(IDs!.SDKKey!);
        AppLovinSdk.Start();
        AppLovinSdk.ListenOn(Owner.Name);
        AppLovinSdk.PreloadInterstitial();
        AppLovinSdk.LoadRewarded();
        // Nothing else ever asks this network for a banner, so one is loaded (and hidden) from the start.
        RequestBanner();
    }

    // ------------------------------------------------------------------ banner

    // Only the vertical position is the settings' to choose; the banner is always centred, its size the SDK's.
    public void SetBannerSizeAndPosition() =>
        bannerPosition = LMSettings.FetchBannerPosition() == BannerPositions.BOTTOM ? AppLovinSdk.Bottom : AppLovinSdk.Top;

    public void RequestBanner() => _banner.Request();

    void LoadBanner()
    {
        BannerRequested();
        isBannerLoaded = false;
        // Asking to show a banner is how this SDK loads one; it is hidden again when it has loaded.
        AppLovinSdk.ShowStrip(AppLovinSdk.Centre, bannerPosition);
    }

    public bool IsBannerAvailable() => _banner.IsAvailable();

    public bool ShowBanner() => _banner.Show(() =>
    {
        AppLovinSdk.ShowStrip(AppLovinSdk.Centre, bannerPosition);
        return true;
    }, "Displaying AppLovin Banner.");

    public void HideBanner()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("AppLovin Banner Hidden.");
        AppLovinSdk.HideStrip();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial() => _interstitial.Request();

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(AppLovinSdk.ShowInterstitial, "Displaying AppLovin Interstitial.");

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo() => _rewarded.Request();

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        RewardStarted(Placement);
        return AppLovinSdk.ShowRewarded();
    }, "Displaying AppLovin Rewarded Video.");

    // ------------------------------------------------------------------ the SDK's messages

    public void OnAppLovinMessage(string message)
    {
        if (message.Contains("LOADEDBANNER", StringComparison.Ordinal))
        {
            isBannerLoaded = true;
            BannerLoadSucceeded();
            AppLovinSdk.HideStrip();
            SharedUtils.ShowMessage_LM("Applovin: Banner Ad Loaded.");
        }
        else if (message.Contains("LOADBANNERFAILED", StringComparison.Ordinal))
        {
            SharedUtils.ShowMessage_LM("Applovin: Banner Ad Load Failed.");
            BannerLoadFailed(RequestBanner);
        }
        else if (message.Contains("HIDDENINTER", StringComparison.Ordinal))
        {
            RequestInterstitial();
            SharedUtils.ShowMessage_LM("Applovin: Interstitial Ad Hidden.");
        }
        else if (message.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal))
        {
            if (!TakeReward()) return;
            SharedUtils.ShowMessage_LM("Applovin: Rewarded Ad Shown.");
            PayOut();
        }
        else if (message.Contains("HIDDENREWARDED", StringComparison.Ordinal))
        {
            RequestRewardedVideo();
            SharedUtils.ShowMessage_LM("Applovin: Rewarded Ad Hidden.");
        }
    }
}
