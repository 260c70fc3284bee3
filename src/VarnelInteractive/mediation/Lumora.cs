using System.Globalization;
using Kestra.Core;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The mediation layer at run time, one persistent component on the object "Lumora". Initialised, it
/// starts the nine network adapters, the analytics component and the rotation records of every placement
/// sequence; the game then asks it (through the ads facade) for a banner, interstitial, rewarded video or
/// native ad at a placement, and it walks that placement's networks until one shows the ad. A paid-out
/// rewarded video is raised as <see cref="OnRewardedVideoCompleted"/>.
/// </summary>
public sealed class Lumora : Component
{
    public delegate void OnRewardedVideoComplete(PlacementNames Placement);

    /// <summary>One placement's rotation: where its next round-robin walk starts.</summary>
    public sealed class PlacementData
    {
        public PlacementNames PlacementName;
        public int TurnIndex;

        public PlacementData(PlacementNames placementName, int turnIndex)
        {
            PlacementName = placementName;
            TurnIndex = turnIndex;
        }
    }

    public static Lumora? Instance;

    /// <summary>Raised once per paid-out rewarded video with the placement it was shown for. Static: survives scene loads.</summary>
    public static event OnRewardedVideoComplete? OnRewardedVideoCompleted;

    public List<PlacementData> BannerData = new();
    public List<PlacementData> InterstitialData = new();
    public List<PlacementData> RewardedVideoData = new();
    public List<PlacementData> NativeAdData = new();
    public LM_AdMob? _AdMob;
    public LM_AdColony? _Adcolony;
    public LM_AppLovin? _AppLovin;
    public LM_FacebookAds? _FacebookAds;
    public LM_InMobi? _InMobi;
    public LM_IronSource? _Ironsource;
    public LM_Leadbolt? _Leadbolt;
    public LM_KestraAds? _KestraAds;
    public LM_Vungle? _Vungle;
    public VarnelAds.VarnelAds? _VarnelAds;
    public LM_GameAnalytics? _GameAnalytics;
    public LM_PrivacyConsent? _Privacy;
    public bool IsInitialized;

    /// <summary>
    /// Builds one network's adapter on the core's object instead of the real one (tests put small stand-ins
    /// here; the game leaves it empty). Answering null builds the real adapter.
    /// </summary>
    internal static Func<SceneObject, LMNetwork, Component?>? AdapterFactory;

    // The adapters by network, whichever type they are; the display steps reach them through their interfaces.
    readonly Component?[] _adapters = new Component?[9];

    /// <summary>How many waterfall steps <see cref="Decisions"/> keeps.</summary>
    public const int DecisionsKept = 128;

    readonly List<LMDecision> _decisions = new();

    /// <summary>The latest waterfall steps, oldest first (at most <see cref="DecisionsKept"/>).</summary>
    public IReadOnlyList<LMDecision> Decisions => _decisions;

    /// <summary>How many show requests <see cref="Requests"/> keeps.</summary>
    public const int RequestsKept = 200;

    readonly List<LMRequest> _requests = new();
    int _requestCount;
    AdSandbox? _sandbox;

    // Per network: whether the core started its adapter, and why the start threw if it did.
    readonly bool[] _started = new bool[9];
    readonly string?[] _startErrors = new string?[9];

    /// <summary>The latest show requests with their walks, oldest first (at most <see cref="RequestsKept"/>).</summary>
    public IReadOnlyList<LMRequest> Requests => _requests;

    /// <summary>Show requests made over the run, including those that rolled out of <see cref="Requests"/>.</summary>
    public int RequestCount => _requestCount;

    protected override void OnWake()
    {
        if (Instance != null && Instance != this && Instance.IsLive)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        Instance = this;
        Owner.KeepAcrossSceneLoads();
        // The ad inspector (F4) comes with the layer it inspects.
        Owner.World.GetOrAddSystem<LMInspector>();
    }

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
        if (_sandbox != null)
        {
            _sandbox.Appeared -= OnAdAppeared;
            _sandbox.AdClicked -= OnAdClicked;
        }
        _sandbox = null;
    }

    // ------------------------------------------------------------------ start-up

    /// <summary>
    /// Starts the consent step; the layer itself starts (<see cref="InitializeLM"/>) once the consent is
    /// settled. A second call does nothing.
    /// </summary>
    public void Init()
    {
        if (_Privacy != null || IsInitialized) return;
        _Privacy = Add<LM_PrivacyConsent>();
        _Privacy.InitializePrivacy();
    }

    /// <summary>Reopens the consent dialogue (the main menu's privacy button).</summary>
    public void ShowConsentDialogue()
    {
        if (_Privacy == null)
        {
            SharedUtils.ShowWarning_LM("The consent step has not started yet");
            return;
        }
        _Privacy.ShowConsent();
    }

    public void HideConsentDialogue() => _Privacy?.HideConsent();

    public void InitializeLM()
    {
        if (IsInitialized) return;
        SharedUtils.ShowMessage_LM("Initializing Lumora!");
        IsInitialized = true;
        // The request log times each show until the ad is on the player's screen.
        _sandbox = AdSandbox.Current;
        _sandbox.Appeared += OnAdAppeared;
        _sandbox.AdClicked += OnAdClicked;
        InitializeAdNetworks();
        InitializeCrossPromo();
        InitializeAnalytics();
        CachePlacementData();
    }

    void InitializeAdNetworks()
    {
        SharedUtils.ShowMessage_LM("Initializing Ad Networks!");
        // Every adapter is created whatever the settings' network toggles say; those only matter to the editor.
        Start<AdMobIDs>(LMNetwork.AdMob, LMSettings.FetchAdMobAdsIDs);
        Start<AdColonyIDs>(LMNetwork.AdColony, LMSettings.FetchAdColonyIDs);
        Start<AppLovinIDs>(LMNetwork.AppLovin, LMSettings.FetchAppLovinIDs);
        Start<FacebookIDs>(LMNetwork.FacebookAds, LMSettings.FetchFacebookIDs);
        Start<InMobiIDs>(LMNetwork.InMobi, LMSettings.FetchInMobiIDs);
        Start<IronSourceIDs>(LMNetwork.IronSource, LMSettings.FetchIronSourceIDs);
        Start<LeadboltIDs>(LMNetwork.Leadbolt, LMSettings.FetchLeadboltIDs);
        Start<KestraAdsIDs>(LMNetwork.KestraAds, LMSettings.FetchKestraAdsIDs);
        Start<VungleIDs>(LMNetwork.Vungle, LMSettings.FetchVungleIDs);
    }

    void Start<TIds>(LMNetwork network, Func<TIds?> fetch) where TIds : class
    {
        var adapter = AdapterFactory?.Invoke(Owner, network) ?? CreateAdapter(network);
        if (adapter == null) return;
        _adapters[(int)network] = adapter;
        // One network failing to start must not keep the others from starting.
        try
        {
            if (adapter is INetworkBase<TIds> starting)
            {
                _started[(int)network] = true;
                starting.InitializeNetwork(fetch());
            }
        }
        catch (Exception e)
        {
            _startErrors[(int)network] = e.Message;
            SharedUtils.ShowError_LM(network + " failed to start: " + e.Message);
        }
    }

    Component? CreateAdapter(LMNetwork network) => network switch
    {
        LMNetwork.AdMob => _AdMob = Add<LM_AdMob>(),
        LMNetwork.AdColony => _Adcolony = Add<LM_AdColony>(),
        LMNetwork.AppLovin => _AppLovin = Add<LM_AppLovin>(),
        LMNetwork.FacebookAds => _FacebookAds = Add<LM_FacebookAds>(),
        LMNetwork.InMobi => _InMobi = Add<LM_InMobi>(),
        LMNetwork.IronSource => _Ironsource = Add<LM_IronSource>(),
        LMNetwork.Leadbolt => _Leadbolt = Add<LM_Leadbolt>(),
        LMNetwork.KestraAds => _KestraAds = Add<LM_KestraAds>(),
        LMNetwork.Vungle => _Vungle = Add<LM_Vungle>(),
        _ => null,
    };

    void InitializeCrossPromo()
    {
        SharedUtils.ShowMessage_LM("Initializing CrossPromo!");
        _VarnelAds = Add<VarnelAds.VarnelAds>();
        HouseAds = _VarnelAds;
        _VarnelAds.VarnelAdsInit();
    }

    void InitializeAnalytics()
    {
        SharedUtils.ShowMessage_LM("Initializing Analytics !");
        _GameAnalytics = Add<LM_GameAnalytics>();
        // Analytics that cannot start must not keep the placements from being cached.
        try
        {
            _GameAnalytics.InitializeAnalytics();
        }
        catch (Exception e)
        {
            SharedUtils.ShowError_LM("Analytics failed to start: " + e.Message);
        }
    }

    void CachePlacementData()
    {
        SharedUtils.ShowMessage_LM("Caching Placement Data!");
        foreach (var s in LMSettings.GetBannerAdSequences() ?? new()) if (s != null) BannerData.Add(new PlacementData(s.PlacementName, 0));
        foreach (var s in LMSettings.GetInterstitialAdSequences() ?? new()) if (s != null) InterstitialData.Add(new PlacementData(s.PlacementName, 0));
        foreach (var s in LMSettings.GetRewardedAdSequences() ?? new()) if (s != null) RewardedVideoData.Add(new PlacementData(s.PlacementName, 0));
        foreach (var s in LMSettings.GetNativeAdAdSequences() ?? new()) if (s != null) NativeAdData.Add(new PlacementData(s.PlacementName, 0));
    }

    // ------------------------------------------------------------------ ads for placements

    public void ShowBannerAd(PlacementNames placement)
    {
        var sequence = LMSettings.GetBannerAdSequenceByPlacement(placement);
        var request = Open(AdTypes.BANNER, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for Banner placement \"" + placement + "\" does not exist !");
            return;
        }
        Walk(request, sequence.IterationType, AdTypes.BANNER, placement, sequence.NetworkList, "(BANNER) ", BannerNetwork, DisplayBannerAd);
    }

    /// <summary>Walks the placement's interstitial sequence; answers whether a network showed one.</summary>
    public bool ShowInterstitialAd(PlacementNames placement)
    {
        var sequence = LMSettings.GetInterstitialAdSequenceByPlacement(placement);
        var request = Open(AdTypes.INTERSTITIAL, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for Interstitial placement \"" + placement + "\" does not exist !");
            return false;
        }
        Walk(request, sequence.IterationType, AdTypes.INTERSTITIAL, placement, sequence.NetworkList, "(INTERSTITIAL) ", InterstitialNetwork, DisplayInterstitialAd);
        return !request.NothingShown;
    }

    public void ShowRewardedVideo(PlacementNames placement)
    {
        var sequence = LMSettings.GetRewardedVideoSequenceByPlacement(placement);
        var request = Open(AdTypes.REWARDED, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for Rewarded Video placement \"" + placement + "\" does not exist !");
            return;
        }
        Walk(request, sequence.IterationType, AdTypes.REWARDED, placement, sequence.NetworkList, "(REWARDED VIDEO) ", RewardedNetwork, e => DisplayRewardedVideo(e, placement));
    }

    public void ShowNativeAd(PlacementNames placement)
    {
        var sequence = LMSettings.GetNativeAdSequenceByPlacement(placement);
        var request = Open(AdTypes.NATIVE, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for NativeAd placement \"" + placement + "\" does not exist !");
            return;
        }
        Walk(request, sequence.IterationType, AdTypes.NATIVE, placement, sequence.NetworkList, "(NATIVE AD) ", NativeNetwork, DisplayNativeAd);
    }

    /// <summary>
    /// The waterfall: tries the entries from the start (sequential) or from the rotation record, which is
    /// advanced by one before anything is tried (round robin), until one shows the ad.
    /// </summary>
    void Walk<TEntry>(LMRequest request, IterationTypes iteration, AdTypes kind, PlacementNames placement, List<TEntry>? networks, string prefix,
        Func<TEntry, LMNetwork?> networkOf, Func<TEntry, LMStepResult> display)
        where TEntry : struct, Enum
    {
        var list = networks ?? new List<TEntry>();
        int n = list.Count;
        int start = 0;
        request.Iteration = iteration;
        request.Sequence = list.ConvertAll(e => e.ToString());
        if (iteration != IterationTypes.Sequential)
        {
            var records = RecordsOf(kind);
            // A kind that had no sequence at initialisation has no record to turn: start at the first entry.
            if (records != null && records.Count > 0)
            {
                var record = records[GetPlacementDataIndex(kind, placement)];
                start = record.TurnIndex;
                // Wraps also from beyond the end (a list shortened since the records were made), so the
                // rotation comes back into the list on the next request.
                record.TurnIndex = start + 1 >= n ? 0 : record.TurnIndex + 1;
            }
        }
        request.StartIndex = start;
        // Each entry at most once: start, start + 1, ..., n - 1, then 0, ..., start - 1.
        if (start >= n)
        {
            request.NothingShownReason = n == 0
                ? "the placement's sequence is empty"
                : "the rotation stood at entry " + start + " of a sequence of " + n + " (shortened since start); nothing was tried, the next request starts at entry 0";
            return;
        }
        for (int k = 0; k < n; k++)
        {
            int i = (start + k) % n;
            var entry = list[i];
            var network = networkOf(entry);
            var attempt = Try(request, entry.ToString(), network, () => display(entry));
            request.Add(attempt);
            bool shown = attempt.Shown;
            Decide(kind, placement, entry.ToString(), shown);
            if (shown)
            {
                request.ShownBy = entry.ToString();
                request.ShownNetwork = network;
                if (kind == AdTypes.INTERSTITIAL) FullScreenAdShown();
                SharedUtils.ShowWarning_LM(prefix + "Showing " + entry + " at " + placement);
                return;
            }
            SharedUtils.ShowWarning_LM(prefix + entry + " Failed to display at " + placement);
        }
        request.NothingShownReason = request.Attempts.Any(a => a.Result == LMStepResult.ShowRefused)
            ? "none of the " + n + " entries put an ad on screen (a ready network refused its show)"
            : "none of the " + n + " entries had an ad ready";
    }

    const string NoSequence = "the placement has no sequence of this kind in LMSettings";

    /// <summary>Starts the log entry of a show request; the walk fills it in.</summary>
    LMRequest Open(AdTypes kind, PlacementNames placement, bool forced)
    {
        var request = new LMRequest(++_requestCount, Owner.World.Clock.RealSinceStart, kind, placement, forced);
        if (_requests.Count >= RequestsKept) _requests.RemoveAt(0);
        _requests.Add(request);
        return request;
    }

    /// <summary>One entry tried: its display step, with the load its SDK was asked for meanwhile.</summary>
    LMAttempt Try(LMRequest request, string entry, LMNetwork? network, Func<LMStepResult> display)
    {
        var sandbox = network == null ? null : AdSandbox.Existing;
        var sdk = (AdNetwork)(int)(network ?? 0);
        int asks = sandbox?.LoadAskCount(sdk) ?? 0;
        var errorBefore = sandbox?.LastError(sdk);
        // An ad can reach the screen inside the show call itself; it belongs to this request then.
        _trying = request;
        _tryingNetwork = network;
        LMStepResult result;
        try { result = display(); }
        finally { _trying = null; }
        string? load = sandbox != null && sandbox.LoadAskCount(sdk) != asks ? sandbox.LastLoadAsk(sdk)?.Text : null;
        // A refused show names what its SDK said in the call; an earlier failure is not its reason.
        var lastError = sandbox?.LastError(sdk);
        if (result == LMStepResult.ShowRefused && Equals(lastError, errorBefore)) lastError = null;
        string? error = result is LMStepResult.NotReady or LMStepResult.ShowRefused && lastError is { } e
            ? e.Text + " (at " + e.Time.ToString("0.00", CultureInfo.InvariantCulture) + " s)"
            : null;
        return new LMAttempt(entry, result is LMStepResult.Shown or LMStepResult.ShowRefused, load, result, error);
    }

    LMRequest? _trying;
    LMNetwork? _tryingNetwork;

    // An ad on screen: the newest request of its kind that this network showed is timed, once.
    void OnAdAppeared(AdNetwork network, AdKind adKind)
    {
        var kind = adKind switch
        {
            AdKind.Banner => AdTypes.BANNER,
            AdKind.Interstitial => AdTypes.INTERSTITIAL,
            AdKind.Rewarded => AdTypes.REWARDED,
            _ => AdTypes.NATIVE,
        };
        if (_trying != null && _trying.Kind == kind && _tryingNetwork is { } n && (int)n == (int)network)
        {
            _trying.SecondsToScreen ??= Math.Max(0, Owner.World.Clock.RealSinceStart - _trying.RealTime);
            return;
        }
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            var r = _requests[i];
            if (r.Kind != kind || r.ShownNetwork == null || (int)r.ShownNetwork.Value != (int)network) continue;
            r.SecondsToScreen ??= Math.Max(0, Owner.World.Clock.RealSinceStart - r.RealTime);
            return;
        }
    }

    /// <summary>
    /// A request the ads facade turned away before it reached a sequence (ads switched off, the placement
    /// not in use), or answered with a house ad: logged so that the inspector shows it with the rest.
    /// </summary>
    internal void NoteFacadeRequest(AdTypes kind, PlacementNames placement, string? shownBy, string? reason)
    {
        var request = Open(kind, placement, false);
        request.ShownBy = shownBy;
        request.NothingShownReason = shownBy == null ? reason : null;
    }

    /// <summary>
    /// Shows one kind from one network at a placement, past the placement's sequence and its rotation (the
    /// inspector's test of one network's integration). Logged like any request, marked as forced.
    /// </summary>
    internal LMRequest ForceShow(LMNetwork network, AdTypes kind, PlacementNames placement)
    {
        var request = Open(kind, placement, true);
        LMAttempt attempt;
        switch (kind)
        {
            case AdTypes.BANNER:
                var banner = BannerEntryOf(network);
                attempt = banner == null
                    ? new LMAttempt(network.ToString(), false, null, LMStepResult.NotServed)
                    : Try(request, banner.Value.ToString(), network, () => DisplayBannerAd(banner.Value));
                break;
            case AdTypes.INTERSTITIAL:
                var inter = (InterstitialAdSequence.AdvertType)((int)network + 1);
                attempt = Try(request, inter.ToString(), network, () => DisplayInterstitialAd(inter));
                break;
            case AdTypes.REWARDED:
                var rewarded = (RewardedAdSequence.AdvertType)((int)network + 1);
                attempt = Try(request, rewarded.ToString(), network, () => DisplayRewardedVideo(rewarded, placement));
                break;
            case AdTypes.NATIVE:
                attempt = network == LMNetwork.FacebookAds
                    ? Try(request, NativeAdSequence.AdvertType.FACEBOOKNATIVEAD.ToString(), network, () => DisplayNativeAd(NativeAdSequence.AdvertType.FACEBOOKNATIVEAD))
                    : new LMAttempt(network.ToString(), false, null, LMStepResult.NotServed);
                break;
            default:
                attempt = new LMAttempt(network.ToString(), false, null, LMStepResult.NotServed);
                break;
        }
        request.Add(attempt);
        if (attempt.Shown)
        {
            request.ShownBy = attempt.Network;
            request.ShownNetwork = network;
            if (kind == AdTypes.INTERSTITIAL) FullScreenAdShown();
        }
        else request.NothingShownReason = attempt.Result switch
        {
            LMStepResult.ShowRefused => network + " was ready but refused the show" + (attempt.LastError is { } why ? ": " + why : ""),
            LMStepResult.NotServed => network + " has no " + kind + " ads",
            LMStepResult.NoAdapter => network + "'s adapter is not running",
            _ => network + " had no " + kind + " ready",
        };
        SharedUtils.ShowMessage_LM("Inspector: forced " + kind + " of " + network + " at " + placement + (attempt.Shown ? ": shown" : ": " + request.NothingShownReason));
        return request;
    }

    /// <summary>Whether the core started the network's adapter, and the error its start threw, if any.</summary>
    internal (bool Started, string? Error) StartOf(LMNetwork network) => (_started[(int)network], _startErrors[(int)network]);

    /// <summary>The network's adapter as the core holds it (null when it has none or it is gone).</summary>
    internal Component? AdapterOf(LMNetwork network) => Adapter(network);

    // The ad of each kind last put on screen, so that a click (which the SDKs report without a placement) is counted against it.
    readonly Dictionary<AdTypes, (PlacementNames Placement, string Network)> _lastShown = new();

    void OnAdClicked(AdNetwork network, AdKind adKind)
    {
        AdTypes kind = adKind switch
        {
            AdKind.Banner => AdTypes.BANNER,
            AdKind.Interstitial => AdTypes.INTERSTITIAL,
            AdKind.Rewarded => AdTypes.REWARDED,
            _ => AdTypes.NATIVE,
        };
        if (_lastShown.TryGetValue(kind, out var shown)) _GameAnalytics?.NetworkAdEvent(kind, shown.Placement, shown.Network, "Clicked");
    }

    void Decide(AdTypes kind, PlacementNames placement, string network, bool shown)
    {
        if (shown)
        {
            _lastShown[kind] = (placement, network);
            _GameAnalytics?.NetworkAdEvent(kind, placement, network, "Shown");
        }
        if (_decisions.Count >= DecisionsKept) _decisions.RemoveAt(0);
        _decisions.Add(new LMDecision(Owner.World.Clock.RealSinceStart, kind, placement, network, shown));
    }

    List<PlacementData>? RecordsOf(AdTypes kind) => kind switch
    {
        AdTypes.INTERSTITIAL => InterstitialData,
        AdTypes.NATIVE => NativeAdData,
        AdTypes.BANNER => BannerData,
        AdTypes.REWARDED => RewardedVideoData,
        _ => null,
    };

    /// <summary>The index of the last rotation record of the placement in the kind's list, or 0.</summary>
    int GetPlacementDataIndex(AdTypes AdType, PlacementNames Placement)
    {
        var list = RecordsOf(AdType);
        if (list == null) return 0;
        int index = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].PlacementName == Placement) index = i;
        return index;
    }

    // ---- display steps: an entry whose network is not ready fails (most networks then load one) ----

    static LMNetwork? BannerNetwork(BannerAdSequence.AdvertType entry) => entry switch
    {
        BannerAdSequence.AdvertType.ADMOBBANNER => LMNetwork.AdMob,
        BannerAdSequence.AdvertType.APPLOVINBANNER => LMNetwork.AppLovin,
        BannerAdSequence.AdvertType.FACEBOOKBANNER => LMNetwork.FacebookAds,
        BannerAdSequence.AdvertType.INMOBIBANNER => LMNetwork.InMobi,
        BannerAdSequence.AdvertType.IRONSOURCEBANNER => LMNetwork.IronSource,
        // The engine maker's network has no banners.
        _ => null,
    };

    static BannerAdSequence.AdvertType? BannerEntryOf(LMNetwork network) => network switch
    {
        LMNetwork.AdMob => BannerAdSequence.AdvertType.ADMOBBANNER,
        LMNetwork.AppLovin => BannerAdSequence.AdvertType.APPLOVINBANNER,
        LMNetwork.FacebookAds => BannerAdSequence.AdvertType.FACEBOOKBANNER,
        LMNetwork.InMobi => BannerAdSequence.AdvertType.INMOBIBANNER,
        LMNetwork.IronSource => BannerAdSequence.AdvertType.IRONSOURCEBANNER,
        _ => null,
    };

    static LMNetwork? InterstitialNetwork(InterstitialAdSequence.AdvertType entry) =>
        entry == InterstitialAdSequence.AdvertType.NONE ? null : (LMNetwork)((int)entry - 1);

    static LMNetwork? RewardedNetwork(RewardedAdSequence.AdvertType entry) =>
        entry == RewardedAdSequence.AdvertType.NONE ? null : (LMNetwork)((int)entry - 1);

    static LMNetwork? NativeNetwork(NativeAdSequence.AdvertType entry) =>
        entry == NativeAdSequence.AdvertType.FACEBOOKNATIVEAD ? LMNetwork.FacebookAds : null;

    static LMStepResult Told(bool answer) => answer ? LMStepResult.Shown : LMStepResult.ShowRefused;

    LMStepResult DisplayBannerAd(BannerAdSequence.AdvertType entry)
    {
        var network = BannerNetwork(entry);
        if (network == null) return LMStepResult.NotServed;
        if (Adapter(network.Value) is not IBanner banner) return LMStepResult.NoAdapter;
        if (!banner.IsBannerAvailable()) return LMStepResult.NotReady;
        return Told(banner.ShowBanner());
    }

    LMStepResult DisplayInterstitialAd(InterstitialAdSequence.AdvertType entry)
    {
        var network = InterstitialNetwork(entry);
        if (network == null) return LMStepResult.NotServed;
        if (Adapter(network.Value) is not IInterstitial ad) return LMStepResult.NoAdapter;
        if (!ad.IsInterstitialAvailable()) return LMStepResult.NotReady;
        return Told(ad.ShowInterstitial());
    }

    LMStepResult DisplayRewardedVideo(RewardedAdSequence.AdvertType entry, PlacementNames placement)
    {
        var network = RewardedNetwork(entry);
        if (network == null) return LMStepResult.NotServed;
        if (Adapter(network.Value) is not IRewardedVideo ad) return LMStepResult.NoAdapter;
        if (!ad.IsRewardedVideoAvailable()) return LMStepResult.NotReady;
        return Told(ad.ShowRewardedVideo(placement));
    }

    LMStepResult DisplayNativeAd(NativeAdSequence.AdvertType entry)
    {
        if (NativeNetwork(entry) == null) return LMStepResult.NotServed;
        if (Adapter(LMNetwork.FacebookAds) is not INativeAd ad) return LMStepResult.NoAdapter;
        if (!ad.IsNativeAdAvailable()) return LMStepResult.NotReady;
        return Told(ad.ShowNativeAd());
    }

    Component? Adapter(LMNetwork network)
    {
        var a = _adapters[(int)network];
        return a != null && a.IsLive ? a : null;
    }

    /// <summary>
    /// Whether a rewarded video can be shown at the placement. Every entry is asked in order (so those that
    /// have none start loading one) up to a <c>NONE</c>; the answer is yes when any entry asked is ready,
    /// as a show for the placement would then succeed.
    /// </summary>
    public bool IsRewardedVideoAvailable(PlacementNames placement)
    {
        SharedUtils.ShowWarning_LM("Checking Rewarded Video availability for placement: " + placement);
        var sequence = LMSettings.GetRewardedVideoSequenceByPlacement(placement);
        if (sequence == null)
        {
            SharedUtils.ShowError_LM("Rewarded Video sequence not found for placement: " + placement);
            return false;
        }
        bool any = false;
        foreach (var entry in sequence.NetworkList ?? new())
        {
            if (entry == RewardedAdSequence.AdvertType.NONE) break;
            if (Adapter((LMNetwork)((int)entry - 1)) is IRewardedVideo ad && ad.IsRewardedVideoAvailable()) any = true;
        }
        return any;
    }

    // ------------------------------------------------------------------ hiding and destroying

    static readonly LMNetwork[] BannerNetworks = { LMNetwork.AdMob, LMNetwork.AppLovin, LMNetwork.FacebookAds, LMNetwork.InMobi, LMNetwork.IronSource };

    public void HideBanner()
    {
        SharedUtils.ShowWarning_LM("Hiding All Banner.");
        foreach (var n in BannerNetworks) (Adapter(n) as IBanner)?.HideBanner();
    }

    public void HideBanner(PlacementNames placement)
    {
        SharedUtils.ShowWarning_LM("Hiding Banner for placement: " + placement);
        var sequence = LMSettings.GetBannerAdSequenceByPlacement(placement);
        if (sequence == null) return;
        foreach (var entry in sequence.NetworkList ?? new())
        {
            var network = BannerNetwork(entry);
            if (network != null) (Adapter(network.Value) as IBanner)?.HideBanner();
        }
    }

    public void DestroyBanner()
    {
        SharedUtils.ShowWarning_LM("Destroying All Banner.");
        (Adapter(LMNetwork.AdMob) as IDestroysBanner)?.DestroyBanner();
        foreach (var n in BannerNetworks)
            if (n != LMNetwork.AdMob) (Adapter(n) as IBanner)?.HideBanner();
    }

    public void HideNativeAd()
    {
        SharedUtils.ShowWarning_LM("Hiding All NativeAds.");
        (Adapter(LMNetwork.FacebookAds) as IHidesNativeAd)?.HideNativeAd();
    }

    public void HideNativeAd(PlacementNames placement)
    {
        SharedUtils.ShowWarning_LM("Hiding NativeAd for placement: " + placement);
        var sequence = LMSettings.GetNativeAdSequenceByPlacement(placement);
        if (sequence == null) return;
        foreach (var entry in sequence.NetworkList ?? new())
            if (entry == NativeAdSequence.AdvertType.FACEBOOKNATIVEAD) (Adapter(LMNetwork.FacebookAds) as IHidesNativeAd)?.HideNativeAd();
    }

    // ------------------------------------------------------------------ rewarded payout

    /// <summary>Called by an adapter when its network paid out a rewarded video shown for the placement.</summary>
    public void RewardedVideoCompleteCallBack(PlacementNames placement) => OnRewardedVideoCompleted?.Invoke(placement);

    // ------------------------------------------------------------------ spacing of full-screen ads

    /// <summary>Real seconds since start at which the latest interstitial (network or house) was shown; null before the first.</summary>
    public double? LastFullScreenAdAt { get; private set; }

    void FullScreenAdShown() => LastFullScreenAdAt = Owner.World.Clock.RealSinceStart;

    /// <summary>
    /// Whether a full-screen ad now would come less than <paramref name="leastSeconds"/> real seconds after
    /// the latest one (0 or less: no cap), with the seconds since that one.
    /// </summary>
    public bool IsFullScreenCapped(float leastSeconds, out double sinceLast)
    {
        sinceLast = LastFullScreenAdAt is { } at ? Owner.World.Clock.RealSinceStart - at : double.PositiveInfinity;
        return leastSeconds > 0f && sinceLast < leastSeconds;
    }

    // ------------------------------------------------------------------ house ads

    /// <summary>The house-ad engine as the core calls it (tests put a stand-in here).</summary>
    internal IHouseAdEngine? HouseAds;

    public bool IsCrossPromoInitialized() => HouseAds is { FetchCompleted: true };

    // Each answers whether the engine had fetched its creatives, not whether it had an ad of that kind.
    public bool ShowCrossPromoIconAd() => WithHouseAds(h => h.ShowIcon());
    public bool ShowCrossPromoBannerAd() => WithHouseAds(h => h.ShowBanner());
    public bool ShowCrossPromoInterstitialAd() => WithHouseAds(h => ShowHouseInterstitial());

    /// <summary>A house interstitial, when the engine has fetched its creatives; answers whether one was made.</summary>
    internal bool ShowHouseInterstitial()
    {
        var engine = HouseAds;
        if (engine == null || !engine.FetchCompleted || !engine.ShowInterstitial()) return false;
        FullScreenAdShown();
        return true;
    }
    public bool ShowCrossPromoVideoAd() => WithHouseAds(h => h.ShowVideo());
    public bool ShowCrossPromoNativeAd() => WithHouseAds(h => h.ShowNativeAd());
    public bool ShowCrossPromoVideoAdWithPosition(float PosX, float PosY) => WithHouseAds(h => h.ShowVideoWithPosition(PosX, PosY));
    public bool ShowCrossPromoNativeAdWithPosition(float PosX, float PosY) => WithHouseAds(h => h.ShowNativeAdWithPosition(PosX, PosY));

    public void DestroyCrossPromoAd(AdTypes adtype) => HouseAds?.DestroyAd(adtype);

    bool WithHouseAds(Action<IHouseAdEngine> show)
    {
        var engine = HouseAds;
        if (engine == null || !engine.FetchCompleted) return false;
        show(engine);
        return true;
    }

    // ------------------------------------------------------------------ analytics

    public void SceneLoadEvent(string LevelName) => _GameAnalytics?.SceneLoadEvent(LevelName);
    public void SceneLoadEvent(string LevelName, int LevelIndex) => _GameAnalytics?.SceneLoadEvent(LevelName, LevelIndex);
    public void LevelStartEvent(int LevelIndex) => _GameAnalytics?.LevelStartEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void LevelWinEvent(int LevelIndex) => _GameAnalytics?.LevelWinEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void LevelFailedEvent(int LevelIndex) => _GameAnalytics?.LevelFailedEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdDisplayed(adType, ApplicationName);
    public void CrossPromoAdClicked(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdClicked(adType, ApplicationName);

    /// <summary>A fresh process as far as the core is concerned (tests).</summary>
    internal static void ForgetInstance()
    {
        Instance = null;
        OnRewardedVideoCompleted = null;
        AdapterFactory = null;
    }
}
