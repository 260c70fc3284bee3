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

    public AdColonyIDs? AdIDs;
    public bool isConfigured;
    public ZoneAd? InterstitalAd;
    public ZoneAd? RewardedVideo;

    bool _listening;

    protected override string NetworkName => "AdColony";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(AdColonyIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up AdColony !");
        if (SharedUtils.TestAds) IDs = new AdColonyIDs(TestAppId, TestInterstitialZone, TestRewardedZone);
        if (MissingIds(IDs)) return;
        AdIDs = IDs;
        Listen();
        var options = new ZoneOptions
        {
            ConsentRequired = true,
            ConsentString = SharedUtils.GDPRConsent() ? "1" : "0",
            Orientation = ZoneOrientation.All,
        };
        ConsentPassed = "consent required, consent string " + options.ConsentString;
        var zones = new List<string> { IDs!.InterstitalZoneID! };
        if (!string.IsNullOrEmpty(IDs.RewardedZoneID)) zones.Add(IDs.RewardedZoneID);
        AdColonySdk.Configure(IDs.AppID!, options, zones.ToArray());
    }

    // Configuration runs again while it has not succeeded; the SDK's events are heard once.
    void Listen()
    {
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
        AdColonySdk.AdReady -= InterstitialReady;
        AdColonySdk.AdReady -= RewardedReady;
    }

    void Configured(IReadOnlyList<string> zones)
    {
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

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial()
    {
        if (AdIDs == null) return;
        if (AdIDs.InterstitalZoneID == "") { SharedUtils.ShowMessage_LM("AdColony Interstitial Id is NULL"); return; }
        if (!isConfigured)
        {
            InitializeNetwork(AdIDs);
            return;
        }
        SharedUtils.ShowMessage_LM("Requesting AdColony Interstitial.");
        AdColonySdk.AdReady -= InterstitialReady;
        AdColonySdk.AdReady += InterstitialReady;
        InterstitalAd = null;
        AdColonySdk.RequestAd(AdIDs.InterstitalZoneID!, ZoneKind.Interstitial);
    }

    void InterstitialReady(ZoneAd ad)
    {
        SharedUtils.ShowMessage_LM("AdColony.Ads.OnRequestInterstitial called" + ad.ZoneId);
        if (ad.ZoneId != AdIDs?.InterstitalZoneID) return;
        SharedUtils.ShowMessage_LM("AdColony : Interstitial Ad Loaded.");
        InterstitalAd = ad;
        AdColonySdk.AdReady -= InterstitialReady;
    }

    // A held ad that has been shown or has run out is no longer loaded.
    public bool IsInterstitialAvailable()
    {
        if (AdIDs == null) return false;
        if (InterstitalAd is { IsReady: true }) return true;
        RequestInterstitial();
        return false;
    }

    public bool ShowInterstitial()
    {
        if (AdIDs == null) return false;
        if (InterstitalAd is not { IsReady: true })
        {
            RequestInterstitial();
            return false;
        }
        return Shown(AdColonySdk.Show(InterstitalAd), "Displaying AdColony Interstitial.");
    }

    void Opened(ZoneAd ad)
    {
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

    public void RequestRewardedVideo()
    {
        if (AdIDs == null) return;
        if (AdIDs.RewardedZoneID == "") { SharedUtils.ShowMessage_LM("AdColony Rewarded Video Id is NULL"); return; }
        if (!isConfigured)
        {
            InitializeNetwork(AdIDs);
            return;
        }
        SharedUtils.ShowMessage_LM("Requesting AdColony Rewarded Video.");
        AdColonySdk.AdReady -= RewardedReady;
        AdColonySdk.AdReady += RewardedReady;
        RewardedVideo = null;
        AdColonySdk.RequestAd(AdIDs.RewardedZoneID!, ZoneKind.Rewarded);
    }

    void RewardedReady(ZoneAd ad)
    {
        SharedUtils.ShowMessage_LM("AdColony.Ads.OnRequestRewardedVideo called" + ad.ZoneId);
        if (ad.ZoneId != AdIDs?.RewardedZoneID) return;
        SharedUtils.ShowMessage_LM("AdColony : Rewarded Video Loaded.");
        RewardedVideo = ad;
        AdColonySdk.AdReady -= RewardedReady;
    }

    public bool IsRewardedVideoAvailable()
    {
        if (AdIDs == null) return false;
        if (RewardedVideo is { IsReady: true }) return true;
        RequestRewardedVideo();
        return false;
    }

    public bool ShowRewardedVideo(PlacementNames Placement)
    {
        if (AdIDs == null) return false;
        if (RewardedVideo is not { IsReady: true })
        {
            RequestRewardedVideo();
            return false;
        }
        RewardStarted(Placement);
        return Shown(AdColonySdk.Show(RewardedVideo), "Displaying AdColony Rewarded Video.");
    }

    // Only a reward the network grants as a success pays: a video closed early earns nothing.
    void RewardGranted(string zoneId, bool success, string name, int amount)
    {
        if (!success || !TakeReward()) return;
        SharedUtils.ShowMessage_LM("AdColony: Rewarded Video was completed.");
        PayOut();
        RequestRewardedVideo();
    }
}
