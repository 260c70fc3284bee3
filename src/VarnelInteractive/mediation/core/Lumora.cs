using Kestra.Core;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The mediation layer at run time, one persistent component on the object "Lumora". Initialised, it
/// starts the adapters of the network table (<see cref="LMNetworkTable"/>), the analytics component and the rotation records of every placement
/// sequence; the game then asks it (through the ads facade) for a banner, interstitial, rewarded video or
/// native ad at a placement, and it walks that placement's networks until one shows the ad. A paid-out
/// rewarded video is raised as <see cref="OnRewardedVideoCompleted"/>.
/// </summary>
/// <remarks>Its concerns live in partial files beside this one: start-up, placements, display steps, the
/// request log, hiding, full-screen spacing, house ads and analytics.</remarks>
public sealed partial class Lumora : Component, ICrossPromoEvents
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

    static Lumora? _instance;

    public static Lumora? Instance { get => _instance; set => _instance = value; }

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

    /// <summary>One network's adapter as the core holds it: whichever type it is, whether the core started it, and why the start threw if it did.</summary>
    sealed class NetworkState
    {
        public Component? Adapter;
        public bool Started;
        public string? StartError;
    }

    // By network; the display steps reach the adapters through their interfaces.
    readonly Dictionary<LMNetwork, NetworkState> _networks = new();

    /// <summary>How many show requests <see cref="Requests"/> keeps.</summary>
    public const int RequestsKept = 200;

    readonly List<LMRequest> _requests = new();
    int _requestCount;
    AdSandbox? _sandbox;

    /// <summary>The latest show requests with their walks, oldest first (at most <see cref="RequestsKept"/>).</summary>
    public IReadOnlyList<LMRequest> Requests => _requests;

    /// <summary>Show requests made over the run, including those that rolled out of <see cref="Requests"/>.</summary>
    public int RequestCount => _requestCount;

    protected override void OnWake()
    {
        if (!KeptInstance.Claim(this, ref _instance)) return;
        // The tools the app registered (the ad inspector, F4) come with the layer they inspect.
        LMTools.AddTo(Owner.World);
        VarnelAds.HouseAdView.ReportsTo = () => Instance;
    }

    protected override void OnRemoved()
    {
        KeptInstance.Release(this, ref _instance);
        if (_sandbox != null)
        {
            _sandbox.Appeared -= OnAdAppeared;
            _sandbox.AdClicked -= OnAdClicked;
        }
        _sandbox = null;
    }

    // ------------------------------------------------------------------ rewarded payout

    /// <summary>Called by an adapter when its network paid out a rewarded video shown for the placement.</summary>
    public void RewardedVideoCompleteCallBack(PlacementNames placement) => OnRewardedVideoCompleted?.Invoke(placement);

    /// <summary>A fresh process as far as the core is concerned (tests).</summary>
    internal static void ForgetInstance()
    {
        Instance = null;
        OnRewardedVideoCompleted = null;
        AdapterFactory = null;
        LMNetworkTable.Reset();
    }
}
