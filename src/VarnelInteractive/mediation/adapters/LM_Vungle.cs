/*
 * Serves one interstitial and one rewarded placement through the static Vungle SDK.
 * InitializeNetwork passes consent, chooses the ids, subscribes to the SDK's events and begins the
 * session; the first loads wait for the Initialized event. Finished then matches each finish
 * report to a placement by id, reloads the interstitial, or pays for a completed rewarded video
 * and requests the next.
 */
using Packages.AdNetworks.Vungle;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// Vungle: ads are placements by id (one interstitial, one rewarded). Loads start once the SDK reports it
/// is initialised; every play ends with a finish report, which for the rewarded placement pays when the
/// video was watched to the end.
/// </summary>
public sealed class LM_Vungle : LM_NetworkAdapter, INetworkBase<VungleIDs>, IInterstitial, IRewardedVideo
{
    public const string TestAppId = "test-vungle-app-0000";
    public const string TestInterstitialPlacement = "TEST-INTERSTITIAL-0000";
    public const string TestRewardedPlacement = "TEST-REWARDED-0000";
    public const string ConsentMessageVersion = "1.0";

    public VungleIDs? AdIDs;
    public Dictionary<string, bool> placements = new();
    public VungleConsent consentState = VungleConsent.Denied;

    /// <summary>
    /// Guards the static event subscriptions: a second InitializeNetwork adds no duplicate
    /// handlers, and OnRemoved detaches only what was attached.
    /// </summary>
    bool _listening;

    readonly AdSlot _interstitial, _rewarded;

    public LM_Vungle()
    {
        // The ids are read inside the callbacks, not at construction, when AdIDs is still null.
        // The readiness and load callbacks dereference it, so they may run only while the serving
        // test holds; UnitId tolerates null.
        _interstitial = new AdSlot("Vungle Interstitial", () => AdIDs != null, () => VungleSdk.IsPlacementReady(AdIDs!.InterstitialPlacementID!),
            () => VungleSdk.LoadPlacement(AdIDs!.InterstitialPlacementID!, VunglePlacementKind.Interstitial))
        { UnitId = () => AdIDs?.InterstitialPlacementID };
        _rewarded = new AdSlot("Vungle Rewarded Video", () => AdIDs != null, () => VungleSdk.IsPlacementReady(AdIDs!.RewardedVideoPlacementID!),
            () => VungleSdk.LoadPlacement(AdIDs!.RewardedVideoPlacementID!, VunglePlacementKind.Rewarded))
        { UnitId = () => AdIDs?.RewardedVideoPlacementID };
    }

    protected override string NetworkName => "Vungle";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(VungleIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up Vungle !");
        consentState = SharedUtils.GDPRConsent() ? VungleConsent.Accepted : VungleConsent.Denied;
        VungleSdk.UpdateConsent(consentState, ConsentMessageVersion);
        ConsentPassed = "UpdateConsent(" + consentState + ", " + ConsentMessageVersion + ")";
        // Replaces the ids before the check below, so a test run works even when null was passed
        // in.
        if (SharedUtils.TestAds) IDs = new VungleIDs(TestAppId, TestInterstitialPlacement, TestRewardedPlacement);
        if (MissingIds(IDs)) return;
        AdIDs = IDs;
        // Emptied first, so a repeated call leaves no ids from the previous one.
        placements.Clear();
        // A dictionary key cannot be null, so a missing interstitial id is stored under the empty
        // string, while a missing rewarded id gets no entry.
        placements[IDs!.InterstitialPlacementID ?? ""] = false;
        if (!string.IsNullOrEmpty(IDs.RewardedVideoPlacementID)) placements[IDs.RewardedVideoPlacementID] = false;
        // Subscribed before Begin, so an Initialized event raised during that call is not missed;
        // the first loads depend on it.
        if (!_listening)
        {
            _listening = true;
            VungleSdk.Initialized += Initialized;
            VungleSdk.PlacementFinished += Finished;
        }
        VungleSdk.Begin(IDs.AppID!);
    }

    protected override void OnRemoved()
    {
        if (!_listening) return;
        _listening = false;
        VungleSdk.Initialized -= Initialized;
        VungleSdk.PlacementFinished -= Finished;
    }

    void Initialized()
    {
        SharedUtils.ShowMessage_LM("Vungle SDK Initialized !");
        RequestInterstitial();
        RequestRewardedVideo();
    }

    public void RequestInterstitial() => _interstitial.Request();

    public void RequestRewardedVideo() => _rewarded.Request();

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(() => VungleSdk.PlayPlacement(AdIDs!.InterstitialPlacementID!), "Displaying Vungle Interstitial.");

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        // Registered before the play starts, since Finished takes the reward later and by then
        // knows only the placement id.
        RewardStarted(Placement);
        return VungleSdk.PlayPlacement(AdIDs!.RewardedVideoPlacementID!);
    }, "Displaying Vungle Rewarded Video.");

    // A finish for a placement id of neither kind is not this game's.
    void Finished(string placementId, VunglePlaySummary summary)
    {
        if (AdIDs == null) return;
        // An interstitial is requested again however its play ended. With the test ids, a finish
        // for "TEST-REWARDED-0000" falls to the next branch, where CompletedView false returns at
        // once and true goes on to TakeReward, the payout and a new request.
        if (placementId == AdIDs.InterstitialPlacementID) RequestInterstitial();
        else if (placementId == AdIDs.RewardedVideoPlacementID)
        {
            // A video closed before its end is finished too, but earns nothing.
            if (!summary.CompletedView || !TakeReward()) return;
            SharedUtils.ShowMessage_LM("Vungle: Rewarded Video was completed.");
            PayOut();
            RequestRewardedVideo();
        }
    }
}
