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

    public void RequestBanner()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("Requesting AppLovin Banner.");
        BannerRequested();
        isBannerLoaded = false;
        // Asking to show a banner is how this SDK loads one; it is hidden again when it has loaded.
        AppLovinSdk.ShowStrip(AppLovinSdk.Centre, bannerPosition);
    }

    public bool IsBannerAvailable() => AdIDs != null && isBannerLoaded;

    public bool ShowBanner()
    {
        if (AdIDs == null || !isBannerLoaded) return false;
        AppLovinSdk.ShowStrip(AppLovinSdk.Centre, bannerPosition);
        SharedUtils.ShowMessage_LM("Displaying AppLovin Banner.");
        return true;
    }

    public void HideBanner()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("AppLovin Banner Hidden.");
        AppLovinSdk.HideStrip();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("Requesting AppLovin Interstitial.");
        AppLovinSdk.Start();
    }

    public bool IsInterstitialAvailable()
    {
        if (AdIDs == null) return false;
        if (AppLovinSdk.HasInterstitial()) return true;
        RequestInterstitial();
        return false;
    }

    public bool ShowInterstitial()
    {
        if (!IsInterstitialAvailable()) return false;
        return Shown(AppLovinSdk.ShowInterstitial(), "Displaying AppLovin Interstitial.");
    }

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("Requesting AppLovin Rewarded Video.");
        AppLovinSdk.LoadRewarded();
    }

    public bool IsRewardedVideoAvailable()
    {
        if (AdIDs == null) return false;
        if (AppLovinSdk.IsRewardedReady()) return true;
        RequestRewardedVideo();
        return false;
    }

    public bool ShowRewardedVideo(PlacementNames Placement)
    {
        if (AdIDs == null || !AppLovinSdk.IsRewardedReady()) return false;
        RewardStarted(Placement);
        return Shown(AppLovinSdk.ShowRewarded(), "Displaying AppLovin Rewarded Video.");
    }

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
