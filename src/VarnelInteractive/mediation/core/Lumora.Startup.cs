using Kestra.Core;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// Start-up: the consent step, then the networks of the table, house ads, analytics and the placement rotations.
public sealed partial class Lumora
{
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
        foreach (var row in LMNetworkTable.Rows) Start(row);
    }

    void Start(LMNetworkRow row)
    {
        var adapter = AdapterFactory?.Invoke(Owner, row.Network) ?? row.AddAdapter(this);
        var state = new NetworkState { Adapter = adapter };
        _networks[row.Network] = state;
        // One network failing to start must not keep the others from starting.
        try
        {
            if (row.Starter(adapter) is { } start)
            {
                state.Started = true;
                start();
            }
        }
        catch (Exception e)
        {
            state.StartError = e.Message;
            SharedUtils.ShowError_LM(row.Name + " failed to start: " + e.Message);
        }
    }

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

    /// <summary>Whether the core started the network's adapter, and the error its start threw, if any.</summary>
    internal (bool Started, string? Error) StartOf(LMNetwork network) =>
        _networks.TryGetValue(network, out var state) ? (state.Started, state.StartError) : (false, null);

    /// <summary>The network's adapter as the core holds it (null when it has none or it is gone).</summary>
    internal Component? AdapterOf(LMNetwork network) => Adapter(network);

    Component? Adapter(LMNetwork network)
    {
        var a = _networks.TryGetValue(network, out var state) ? state.Adapter : null;
        return a != null && a.IsLive ? a : null;
    }
}
