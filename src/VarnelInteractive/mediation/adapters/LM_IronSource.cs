using Kestra.Core;
using Kestra.Resources;
using Packages.AdNetworks.IronSource;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// IronSource: worked by static calls whose events come through the SDK's events object, which this
/// adapter creates under its own object. Banner and interstitial have loaded flags here; rewarded videos
/// load by themselves and the SDK answers whether one is there.
/// </summary>
public sealed class LM_IronSource : LM_NetworkAdapter, INetworkBase<IronSourceIDs>, IBanner, IInterstitial, IRewardedVideo
{
    public const string EventsTemplatePath = "VarnelInteractive/Lumora/IronSource/IronSourceEventsPrefab";

    public IronSourceIDs? AdIDs = new(null);
    public IronSourceStripSize bannerSize = IronSourceStripSize.Smart;
    public IronSourceStripPosition bannerPosition = IronSourceStripPosition.Top;
    public bool isBannerLoaded;
    public bool isInterstitialLoaded;

    IronSourceEventHub? _events;
    bool _started;

    protected override string NetworkName => "IronSource";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(IronSourceIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up IronSource !");
        if (MissingIds(IDs)) { AdIDs = null; return; }
        AdIDs = IDs;
        var template = ResourceRegistry.LoadTemplate(EventsTemplatePath);
        if (template != null) _events = SceneObject.Create(template, Transform).GetInChildren<IronSourceEventHub>(true);
        else SharedUtils.ShowMessage_LM("IronSource events object \"" + EventsTemplatePath + "\" not found; its ads cannot be heard.");
        IronSourceSdk.SetConsent(SharedUtils.GDPRConsent());
        ConsentPassed = "SetConsent(" + (SharedUtils.GDPRConsent() ? "true" : "false") + ")";
        IronSourceSdk.Start(IDs!.AppKey!);
        IronSourceSdk.CheckIntegration();
        if (_events != null)
        {
            _events.StripLoaded += BannerLoaded;
            _events.StripLoadFailed += BannerFailed;
            _events.InterstitialReady += InterstitialReady;
            _events.InterstitialClosed += RequestInterstitial;
            // Availability changes are the SDK's own business: it loads rewarded videos by itself.
            _events.Rewarded += Rewarded;
        }
        _started = true;
        SetBannerSizeAndPosition();
        RequestBanner();
        RequestInterstitial();
    }

    bool Serving => _started && AdIDs != null;

    // ------------------------------------------------------------------ banner

    public void SetBannerSizeAndPosition()
    {
        bannerPosition = LMSettings.FetchBannerPosition() == BannerPositions.BOTTOM ? IronSourceStripPosition.Bottom : IronSourceStripPosition.Top;
        bannerSize = LMSettings.FetchBannerSize() == BannerSizes.STANDARD ? IronSourceStripSize.Standard : IronSourceStripSize.Smart;
    }

    public void RequestBanner()
    {
        if (!Serving) return;
        SharedUtils.ShowMessage_LM("Requesting IronSource Banner.");
        BannerRequested();
        isBannerLoaded = false;
        IronSourceSdk.LoadStrip(bannerSize, bannerPosition);
    }

    void BannerLoaded()
    {
        SharedUtils.ShowMessage_LM("IronSource: Banner Loaded.");
        isBannerLoaded = true;
        BannerLoadSucceeded();
        IronSourceSdk.HideStrip();
    }

    void BannerFailed(string error)
    {
        SharedUtils.ShowMessage_LM("IronSource: Banner Failed to load: " + error);
        BannerLoadFailed(RequestBanner);
    }

    public bool IsBannerAvailable()
    {
        if (!Serving) return false;
        if (isBannerLoaded) return true;
        RequestBanner();
        return false;
    }

    public bool ShowBanner()
    {
        if (!Serving) return false;
        if (!isBannerLoaded)
        {
            RequestBanner();
            return false;
        }
        SharedUtils.ShowMessage_LM("Showing IronSource Banner.");
        IronSourceSdk.DisplayStrip();
        return true;
    }

    public void HideBanner()
    {
        if (!Serving) return;
        SharedUtils.ShowMessage_LM("Destroying IronSource Banner.");
        IronSourceSdk.DestroyStrip();
        RequestBanner();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial()
    {
        if (!Serving) return;
        isInterstitialLoaded = false;
        SharedUtils.ShowMessage_LM("Requesting IronSource Interstitial.");
        IronSourceSdk.LoadInterstitial();
    }

    void InterstitialReady()
    {
        SharedUtils.ShowMessage_LM("IronSource: Interstitial Loaded.");
        isInterstitialLoaded = true;
    }

    public bool IsInterstitialAvailable()
    {
        if (!Serving) return false;
        if (isInterstitialLoaded) return true;
        RequestInterstitial();
        return false;
    }

    public bool ShowInterstitial()
    {
        if (!Serving) return false;
        if (!isInterstitialLoaded)
        {
            RequestInterstitial();
            return false;
        }
        // Used (shown or refused): the next one has to load before this network can serve again.
        isInterstitialLoaded = false;
        return Shown(IronSourceSdk.ShowInterstitial(), "Showing IronSource Interstitial.");
    }

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo()
    {
        if (!Serving) return;
        SharedUtils.ShowMessage_LM("Requesting IronSource Rewarded Video.");
    }

    public bool IsRewardedVideoAvailable()
    {
        if (!Serving) return false;
        if (IronSourceSdk.HasRewardedVideo()) return true;
        RequestRewardedVideo();
        return false;
    }

    public bool ShowRewardedVideo(PlacementNames Placement)
    {
        if (!Serving || !IronSourceSdk.HasRewardedVideo()) return false;
        RewardStarted(Placement);
        return Shown(IronSourceSdk.ShowRewardedVideo(), "Showing IronSource Rewarded Video.");
    }

    void Rewarded(IronSourceReward reward)
    {
        if (!TakeReward()) return;
        SharedUtils.ShowMessage_LM("IronSource: Rewarded Video was completed.");
        PayOut();
    }
}
