/*
 * Serves interstitials and rewarded videos as named Leadbolt modules. InitializeNetwork stores the
 * ids, creates the SDK object, starts the session, subscribes to the SDK's static events and then
 * requests both modules through their AdSlots. Readiness is asked of the SDK each time, so no
 * loaded flags are kept here. A rewarded show registers its placement first, and ModuleClosed
 * later pays for it and requests the next video.
 */
using Kestra.Core;
using Kestra.Resources;
using Packages.AdNetworks.Leadbolt;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// Leadbolt: ads are modules by name, "inapp" (interstitial) and "reward" (rewarded video), cached and
/// opened through the SDK, whose object this adapter creates under its own. A closed "reward" module
/// that earned its reward pays.
/// </summary>
public sealed class LM_Leadbolt : LM_NetworkAdapter, INetworkBase<LeadboltIDs>, IInterstitial, IRewardedVideo
{
    public const string SdkTemplatePath = "VarnelInteractive/Lumora/Leadbolt/AppTrackerAndroid";
    const string Interstitial = "inapp";
    const string Reward = "reward";

    public LeadboltIDs? AdIDs;
    public ObjectTemplate? LeadboltPrefab;

    /// <summary>
    /// These remember which static events are subscribed, so a repeated InitializeNetwork does not
    /// add a handler twice and have one close handled twice.
    /// </summary>
    bool _cachedHeard, _closedHeard;

    readonly AdSlot _interstitial, _rewarded;

    public LM_Leadbolt()
    {
        _interstitial = new AdSlot("Leadbolt Interstitial", () => AdIDs != null, () => LeadboltSdk.IsModuleReady(Interstitial), () => LeadboltSdk.CacheModule(Interstitial));
        _rewarded = new AdSlot("Leadbolt Rewarded Video", () => AdIDs != null, () => LeadboltSdk.IsModuleReady(Reward), () => LeadboltSdk.CacheModule(Reward));
    }

    protected override string NetworkName => "Leadbolt";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(LeadboltIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up Leadbolt !");
        // Returns before AdIDs is assigned, so on a first call it stays null and both slots'
        // serving tests remain false.
        if (MissingIds(IDs)) return;
        // This SDK takes no consent signal.
        ConsentPassed = "none (the SDK takes no consent signal)";
        AdIDs = IDs;
        LeadboltPrefab = ResourceRegistry.LoadTemplate(SdkTemplatePath);
        if (LeadboltPrefab != null) SceneObject.Create(LeadboltPrefab, Transform);
        else SharedUtils.ShowMessage_LM("Leadbolt SDK object \"" + SdkTemplatePath + "\" not found; its session cannot start.");
        // A phone would be set to rotate freely here; the desktop window does not rotate.
        LeadboltSdk.StartSession(IDs!.APIKey!, true);
        // Subscribed before the requests below, so the reports of the first cached modules are
        // heard.
        if (!_cachedHeard) { _cachedHeard = true; LeadboltSdk.ModuleCached += ModuleCached; }
        if (!_closedHeard) { _closedHeard = true; LeadboltSdk.ModuleClosed += ModuleClosed; }
        RequestInterstitial();
        RequestRewardedVideo();
    }

    /// <summary>
    /// The SDK's events are static and would keep this adapter referenced and called after its
    /// removal. Clearing the flags lets a later InitializeNetwork subscribe again.
    /// </summary>
    protected override void OnRemoved()
    {
        if (_cachedHeard) LeadboltSdk.ModuleCached -= ModuleCached;
        if (_closedHeard) LeadboltSdk.ModuleClosed -= ModuleClosed;
        _cachedHeard = _closedHeard = false;
    }

    void ModuleCached(string placement) => SharedUtils.ShowMessage_LM("LEADBOLT module Loaded " + placement);

    void ModuleClosed(string placement, bool rewarded)
    {
        SharedUtils.ShowMessage_LM("LEADBOLT " + placement);
        // The order matters: a close without a reward stops at the first test, so TakeReward is
        // not called for it. The placement name is only logged; the rewarded flag decides.
        if (!rewarded || !TakeReward()) return;
        SharedUtils.ShowMessage_LM("Leadbolt: Rewarded Video was completed.");
        PayOut();
        RequestRewardedVideo();
    }

    public void RequestInterstitial() => _interstitial.Request();

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(() => LeadboltSdk.OpenModule(Interstitial), "Displaying Leadbolt Interstitial.");

    public void RequestRewardedVideo() => _rewarded.Request();

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        // Comes before OpenModule so that the placement is registered by the time ModuleClosed
        // asks for the reward.
        RewardStarted(Placement);
        return LeadboltSdk.OpenModule(Reward);
    }, "Displaying Leadbolt Rewarded Video.");
}
