/*
 * Serves banners, interstitials and rewarded videos through the static IronSource SDK.
 * InitializeNetwork has to run first: it creates the events object, passes consent, starts the
 * SDK, subscribes the handlers and then asks for the first banner and interstitial. Each ad kind
 * has an AdSlot built from a serving test, a readiness test and a load action, and the public
 * request, availability and show methods go through these slots. Load methods clear the loaded
 * flags and event handlers set them, so readiness of those two kinds follows the SDK's reports.
 */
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

    /// <summary>
    /// Null until InitializeNetwork finds the template and a hub in it. While it is null no handler
    /// is subscribed, so neither loaded flag can turn true from an SDK event.
    /// </summary>
    IronSourceEventHub? _events;
    bool _started;

    readonly AdSlot _banner, _interstitial, _rewarded;

    public LM_IronSource()
    {
        _banner = new AdSlot("IronSource Banner", () => Serving, () => isBannerLoaded, LoadBanner);
        _interstitial = new AdSlot("IronSource Interstitial", () => Serving, () => isInterstitialLoaded, LoadInterstitial);
        // Rewarded videos load by themselves: a request only says so, and a show finding none asks nothing.
        _rewarded = new AdSlot("IronSource Rewarded Video", () => Serving, IronSourceSdk.HasRewardedVideo, () => { })
        {
            ShowRequestsWhenNotReady = false,
        };
    }

    protected override string NetworkName => "IronSource";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(IronSourceIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up IronSource !");
        // Null, unlike the empty record the field starts with, turns Serving off even if an
        // earlier call had already started the network.
        if (MissingIds(IDs)) { AdIDs = null; return; }
        AdIDs = IDs;
        var template = ResourceRegistry.LoadTemplate(EventsTemplatePath);
        if (template != null) _events = SceneObject.Create(template, Transform).GetInChildren<IronSourceEventHub>(true);
        else SharedUtils.ShowMessage_LM("IronSource events object \"" + EventsTemplatePath + "\" not found; its ads cannot be heard.");
        // Consent goes in before Start, so the SDK already has it when it starts.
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
        // Serving reads this flag and both slots test Serving, so it has to be set before the
        // requests below.
        _started = true;
        // LoadStrip takes the size and position as arguments, so they are read from the settings
        // before the first banner request.
        SetBannerSizeAndPosition();
        RequestBanner();
        RequestInterstitial();
    }

    /// <summary>
    /// AdIDs alone is not enough: it starts as a non-null record, so before InitializeNetwork only
    /// _started holds the slots back.
    /// </summary>
    bool Serving => _started && AdIDs != null;

    // ------------------------------------------------------------------ banner

    public void SetBannerSizeAndPosition()
    {
        // Only BOTTOM gives Bottom, any other setting gives Top; likewise below, only STANDARD
        // gives Standard and the rest give Smart.
        bannerPosition = LMSettings.FetchBannerPosition() == BannerPositions.BOTTOM ? IronSourceStripPosition.Bottom : IronSourceStripPosition.Top;
        bannerSize = LMSettings.FetchBannerSize() == BannerSizes.STANDARD ? IronSourceStripSize.Standard : IronSourceStripSize.Smart;
    }

    public void RequestBanner() => _banner.Request();

    void LoadBanner()
    {
        BannerRequested();
        // Cleared before the load, so the slot does not report a banner as ready until
        // BannerLoaded hears of the new one.
        isBannerLoaded = false;
        IronSourceSdk.LoadStrip(bannerSize, bannerPosition);
    }

    void BannerLoaded()
    {
        SharedUtils.ShowMessage_LM("IronSource: Banner Loaded.");
        isBannerLoaded = true;
        BannerLoadSucceeded();
        // A loaded strip is kept hidden until ShowBanner calls DisplayStrip.
        IronSourceSdk.HideStrip();
    }

    void BannerFailed(string error)
    {
        SharedUtils.ShowMessage_LM("IronSource: Banner Failed to load: " + error);
        BannerLoadFailed(RequestBanner);
    }

    public bool IsBannerAvailable() => _banner.IsAvailable();

    // The line comes before the SDK's own.
    public bool ShowBanner() => _banner.Show(() =>
    {
        SharedUtils.ShowMessage_LM("Showing IronSource Banner.");
        IronSourceSdk.DisplayStrip();
        return true;
    }, null);

    /// <summary>
    /// Destroys the strip instead of only hiding it, so a later show depends on the new banner
    /// requested here.
    /// </summary>
    public void HideBanner()
    {
        if (!Serving) return;
        SharedUtils.ShowMessage_LM("Destroying IronSource Banner.");
        IronSourceSdk.DestroyStrip();
        RequestBanner();
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial() => _interstitial.Request();

    void LoadInterstitial()
    {
        isInterstitialLoaded = false;
        IronSourceSdk.LoadInterstitial();
    }

    void InterstitialReady()
    {
        SharedUtils.ShowMessage_LM("IronSource: Interstitial Loaded.");
        isInterstitialLoaded = true;
    }

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(() =>
    {
        // Used (shown or refused): the next one has to load before this network can serve again.
        isInterstitialLoaded = false;
        return IronSourceSdk.ShowInterstitial();
    }, "Showing IronSource Interstitial.");

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo() => _rewarded.Request();

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        // Recorded before the SDK call, so the placement is already known if the reward event
        // arrives while the call is still running.
        RewardStarted(Placement);
        return IronSourceSdk.ShowRewardedVideo();
    }, "Showing IronSource Rewarded Video.");

    void Rewarded(IronSourceReward reward)
    {
        // Without a reward to take, the event is dropped before the log line and the payout.
        if (!TakeReward()) return;
        SharedUtils.ShowMessage_LM("IronSource: Rewarded Video was completed.");
        PayOut();
    }
}
