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

    protected override string NetworkName => "KestraAds";

    public override object? IdentifiersInUse => AdIDs;

    public void InitializeNetwork(KestraAdsIDs? IDs)
    {
        SharedUtils.ShowMessage_LM("Setting up KestraAds !");
        if (MissingIds(IDs)) return;
        AdIDs = IDs;
        KestraAdsSdk.SetMetaData(new MetaGroup("gdpr").Set("consent", SharedUtils.GDPRConsent() ? "True" : "False"));
        ConsentPassed = "gdpr.consent=" + (SharedUtils.GDPRConsent() ? "True" : "False");
        KestraAdsSdk.Start(IDs!.AppID!, SharedUtils.TestAds);
        RequestInterstitial();
        RequestRewardedVideo();
    }

    // The SDK loads its placements by itself; a request only says so.
    public void RequestInterstitial()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("Requesting KestraAds Interstitial.");
    }

    public void RequestRewardedVideo()
    {
        if (AdIDs == null) return;
        SharedUtils.ShowMessage_LM("Requesting KestraAds Rewarded Video.");
    }

    public bool IsInterstitialAvailable() => AdIDs != null && KestraAdsSdk.IsReady(InterstitialPlacement);

    public bool IsRewardedVideoAvailable() => AdIDs != null && KestraAdsSdk.IsReady(RewardedPlacement);

    public bool ShowInterstitial()
    {
        if (!IsInterstitialAvailable()) return false;
        // No content is nothing on screen.
        if (KestraAdsSdk.GetContent(InterstitialPlacement) is not VideoContent content) return false;
        return Shown(content.Show(), "Displaying KestraAds Interstitial.");
    }

    public bool ShowRewardedVideo(PlacementNames Placement)
    {
        if (!IsRewardedVideoAvailable()) return false;
        if (KestraAdsSdk.GetContent(RewardedPlacement) is not VideoContent content) return false;
        RewardStarted(Placement);
        return Shown(content.Show(Finished), "Displaying KestraAds Rewarded Video.");
    }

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
