using Packages.AdNetworks.KestraAds;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The engine maker's network: two placements ("video" for interstitials, "rewardedVideo") that the SDK
/// loads by itself; the adapter asks whether one is ready, fetches its content and shows it. A rewarded
/// video pays when the SDK says it was watched to the end.
/// </summary>
public sealed class LM_KestraAds : LM_NetworkAdapter, INetworkBase<KestraAdsIDs>, IInterstitial, IRewardedVideo
{
    const string InterstitialPlacement = "video";
    const string RewardedPlacement = "rewardedVideo";

    public KestraAdsIDs? AdIDs;

    readonly AdSlot _interstitial, _rewarded;

    // The SDK loads its placements by itself: a request only says so, and nothing asks for one when none is ready.
    public LM_KestraAds()
    {
        _interstitial = new AdSlot("KestraAds Interstitial", () => AdIDs != null, () => KestraAdsSdk.IsReady(InterstitialPlacement), () => { })
        {
            RequestsWhenNotReady = false,
            ShowRequestsWhenNotReady = false,
        };
        _rewarded = new AdSlot("KestraAds Rewarded Video", () => AdIDs != null, () => KestraAdsSdk.IsReady(RewardedPlacement), () => { })
        {
            RequestsWhenNotReady = false,
            ShowRequestsWhenNotReady = false,
        };
    }

    protected override string NetworkName => "KestraAds";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(KestraAdsIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up KestraAds !");
        if (MissingIds(IDs)) return;
        AdIDs = IDs;
        // Consent is set before Start, and as text: a true answer is sent as "True", a false one
        // as "False".
        KestraAdsSdk.SetMetaData(new MetaGroup("gdpr").Set("consent", SharedUtils.GDPRConsent() ? "True" : "False"));
        ConsentPassed = "gdpr.consent=" + (SharedUtils.GDPRConsent() ? "True" : "False");
        KestraAdsSdk.Start(IDs!.AppID!, SharedUtils.TestAds);
        RequestInterstitial();
        RequestRewardedVideo();
    }

    public void RequestInterstitial() => _interstitial.Request();

    public void RequestRewardedVideo() => _rewarded.Request();

    public bool IsInterstitialAvailable() => _interstitial.IsAvailable();

    public bool IsRewardedVideoAvailable() => _rewarded.IsAvailable();

    // No content is nothing on screen.
    public bool ShowInterstitial() => _interstitial.Show(
        () => KestraAdsSdk.GetContent(InterstitialPlacement) is VideoContent content && content.Show(), "Displaying KestraAds Interstitial.");

    public bool ShowRewardedVideo(PlacementNames Placement) => _rewarded.Show(() =>
    {
        if (KestraAdsSdk.GetContent(RewardedPlacement) is not VideoContent content) return false;
        RewardStarted(Placement);
        return content.Show(Finished);
    }, "Displaying KestraAds Rewarded Video.");

    /// <summary>
    /// Receives the outcome of a rewarded video. Failed and Skipped are logged and never reach
    /// TakeReward; Finished does, and a refusal there ends the method without a payout.
    /// </summary>
    void Finished(ShowFinish result)
    {
        switch (result)
        {
            case ShowFinish.Failed:
                SharedUtils.ShowMessage_LM("Kestra Ads: Rewarded Video failed to show.");
                break;
            case ShowFinish.Skipped:
                SharedUtils.ShowMessage_LM("Kestra Ads: Rewarded Video was skipped.");
                break;
            case ShowFinish.Finished:
                if (!TakeReward()) return;
                SharedUtils.ShowMessage_LM("Kestra Ads: Rewarded Video was completed.");
                PayOut();
                break;
        }
    }
}
