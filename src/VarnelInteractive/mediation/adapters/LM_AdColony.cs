/*
 * Bridges the AdColony SDK's static events to two ad slots, one per zone. InitializeNetwork stores
 * the identifiers, subscribes to the events and starts the configuration; its result arrives later
 * in Configured, which opens the gate both slots share and requests both ads. Each load attaches
 * its own AdReady handler, which keeps the matching ad in a field and detaches itself. The slots
 * read those fields to tell whether an ad can be shown, and OnRemoved takes every handler off
 * again.
 */
using Packages.AdNetworks.AdColony;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// AdColony: configured once with its zones (an interstitial zone and, when set, a rewarded zone); an ad
/// is requested per zone and kept when it arrives. A request before the configuration has completed runs
/// the configuration again instead.
/// </summary>
public sealed class LM_AdColony : LM_NetworkAdapter, INetworkBase<AdColonyIDs>, IInterstitial, IRewardedVideo
{
    public const string TestAppId = "test-adcolony-app-0000";
    public const string TestInterstitialZone = "test-adcolony-zone-interstitial";
    public const string TestRewardedZone = "test-adcolony-zone-rewarded";

    /// <summary>
    /// Stays null until InitializeNetwork accepts a set of identifiers; both slots test it for
    /// null.
    /// </summary>
    public AdColonyIDs? AdIDs;
    /// <summary>
    /// Set only by Configured, from the SDK's answer, and read by the gate in Configuring.
    /// </summary>
    public bool isConfigured;
    public ZoneAd? InterstitalAd;
    public ZoneAd? RewardedVideo;

    bool _listening;

    readonly AdSlot _interstitial, _rewarded;

    public LM_AdColony()
    {
        // A held ad that has been shown or has run out is no longer loaded.
        _interstitial = new AdSlot("AdColony Interstitial", () => AdIDs != null, () => InterstitalAd is { IsReady: true }, LoadInterstitial)
        {
            // Read through a lambda because the identifiers are not known yet when the slot is
            // built.
            UnitId = () => AdIDs?.InterstitalZoneID,
            Gate = Configuring,
        };
        _rewarded = new AdSlot("AdColony Rewarded Video", () => AdIDs != null, () => RewardedVideo is { IsReady: true }, LoadRewarded)
        {
            UnitId = () => AdIDs?.RewardedZoneID,
            Gate = Configuring,
        };
    }

    protected override string NetworkName => "AdColony";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(AdColonyIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up AdColony !");
        // Test identifiers replace the caller's before the check below, so in test mode even null
        // identifiers get through.
        if (SharedUtils.TestAds) IDs = new AdColonyIDs(TestAppId, TestInterstitialZone, TestRewardedZone);
        if (MissingIds(IDs)) return;
        AdIDs = IDs;
        // Handlers go on before Configure is called, so its result cannot be raised with nobody
        // listening.
        Listen();
        var options = new ZoneOptions
        {
            ConsentRequired = true,
            ConsentString = SharedUtils.GDPRConsent() ? "1" : "0",
            Orientation = ZoneOrientation.All,
        };
        // With consent given this reads "consent required, consent string 1"; without it, the
        // string ends in 0.
        ConsentPassed = "consent required, consent string " + options.ConsentString;
        // The rewarded zone is optional: without it the SDK is configured with a one-element
        // array.
        var zones = new List<string> { IDs!.InterstitalZoneID! };
        if (!string.IsNullOrEmpty(IDs.RewardedZoneID)) zones.Add(IDs.RewardedZoneID);
        AdColonySdk.Configure(IDs.AppID!, options, zones.ToArray());
    }

    // Configuration runs again while it has not succeeded; the SDK's events are heard once.
    void Listen()
    {
        // InitializeNetwork can run many times; without this guard a second run would make each
        // event call its handler twice.
        if (_listening) return;
        _listening = true;
        AdColonySdk.Configured += Configured;
        AdColonySdk.AdOpened += Opened;
        AdColonySdk.AdExpiring += Expiring;
        AdColonySdk.RewardGranted += RewardGranted;
    }

    protected override void OnRemoved()
    {
        if (!_listening) return;
        _listening = false;
        AdColonySdk.Configured -= Configured;
        AdColonySdk.AdOpened -= Opened;
        AdColonySdk.AdExpiring -= Expiring;
        AdColonySdk.RewardGranted -= RewardGranted;
        // These two are attached per load and may still be waiting for an ad; removing a handler
        // that is not attached does nothing.
        AdColonySdk.AdReady -= InterstitialReady;
        AdColonySdk.AdReady -= RewardedReady;
    }

    void Configured(IReadOnlyList<string> zones)
    {
        // An empty zone list means failure. The flag then stays false, so the next request that
        // reaches the gate configures again.
        if (zones.Count > 0)
        {
            SharedUtils.ShowMessage_LM("AdColony Configured !");
            isConfigured = true;
            RequestInterstitial();
            RequestRewardedVideo();
        }
        else
        {
            SharedUtils.ShowMessage_LM("AdColony Configuration Failed !");
            isConfigured = false;
        }
    }

    // A request before the configuration has succeeded runs the configuration again instead.
    bool Configuring()
    {
        if (isConfigured) return true;
        // The request is refused even though configuration has started; once it succeeds,
        // Configured requests both ads itself.
        InitializeNetwork(AdIDs);
        return false;
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial() => _interstitial.Request();

    void LoadInterstitial()
    {
        // Removing before adding keeps a single subscription when an earlier request was never
        // answered.
        AdColonySdk.AdReady -= InterstitialReady;
        AdColonySdk.AdReady += InterstitialReady;
        // Clearing the old ad makes the slot's loaded test false until the new one arrives.
        InterstitalAd = null;
        AdColonySdk.RequestAd(AdIDs!.InterstitalZoneID!, ZoneKind.Interstitial);
    }

    void InterstitialReady(ZoneAd ad)
    {
        SharedUtils.ShowMessage_LM("AdColony.Ads.OnRequestInterstitial called" + ad.ZoneId);
        // AdReady is raised for both zones, so an ad for the other zone is passed over and this
        // handler stays attached.
        if (ad.ZoneId != AdIDs?.InterstitalZoneID) return;
        SharedUtils.ShowMessage_LM("AdColony : Interstitial Ad Loaded.");
        InterstitalAd = ad;
        AdColonySdk.AdReady -= InterstitialReady;
    }

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool ShowInterstitial() => _interstitial.Show(() => AdColonySdk.Show(InterstitalAd!), "Displaying AdColony Interstitial.");

    void Opened(ZoneAd ad)
    {
        // Only the interstitial is replaced on opening; the next rewarded video is requested from
        // RewardGranted.
        if (ad.ZoneId != AdIDs?.InterstitalZoneID) return;
        SharedUtils.ShowMessage_LM("AdColony.Ads.OnOpened called");
        RequestInterstitial();
    }

    void Expiring(ZoneAd ad)
    {
        if (ad.ZoneId != AdIDs?.InterstitalZoneID) return;
        SharedUtils.ShowMessage_LM("AdColony.Ads.OnExpiring called");
        RequestInterstitial();
    }

    // ------------------------------------------------------------------ rewarded video

    public void RequestRewardedVideo() => _rewarded.Request();

    void LoadRewarded()
    {
        // Same single-subscription step as for the interstitial, with a separate handler so both
        // loads can be pending together.
        AdColonySdk.AdReady -= RewardedReady;
        AdColonySdk.AdReady += RewardedReady;
        RewardedVideo = null;
        AdColonySdk.RequestAd(AdIDs!.RewardedZoneID!, ZoneKind.Rewarded);
    }

    void RewardedReady(ZoneAd ad)
    {
        SharedUtils.ShowMessage_LM("AdColony.Ads.OnRequestRewardedVideo called" + ad.ZoneId);
        if (ad.ZoneId != AdIDs?.RewardedZoneID) return;
        SharedUtils.ShowMessage_LM("AdColony : Rewarded Video Loaded.");
        RewardedVideo = ad;
        AdColonySdk.AdReady -= RewardedReady;
    }

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        // Runs before Show so the placement is registered before the SDK can grant this video's
        // reward.
        RewardStarted(Placement);
        return AdColonySdk.Show(RewardedVideo!);
    }, "Displaying AdColony Rewarded Video.");

    // Only a reward the network grants as a success pays: a video closed early earns nothing.
    void RewardGranted(string zoneId, bool success, string name, int amount)
    {
        // The order matters: an unsuccessful grant returns before TakeReward is called, and a
        // false TakeReward stops the payout.
        if (!success || !TakeReward()) return;
        SharedUtils.ShowMessage_LM("AdColony: Rewarded Video was completed.");
        PayOut();
        RequestRewardedVideo();
    }
}
