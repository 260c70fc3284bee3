/*
 * Turns one sequence entry into an LMStepResult, with one display method per ad kind. Each runs
 * the same checks in the same order: entry to network through LMNetworkTable, network to adapter
 * through Adapter, availability, then the show call. The first check that fails decides the
 * result, so an adapter is told to show only after it has answered that it is available.
 */
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// Display steps: an entry whose network is not ready fails (most networks then load one).
public sealed partial class Lumora
{
    // The network an entry names, as the table has it; null for NONE and for an entry no network serves.
    static LMNetwork? BannerNetwork(BannerAdSequence.AdvertType entry) => LMNetworkTable.ByEntry(entry)?.Network;
    static LMNetwork? InterstitialNetwork(InterstitialAdSequence.AdvertType entry) => LMNetworkTable.ByEntry(entry)?.Network;
    static LMNetwork? RewardedNetwork(RewardedAdSequence.AdvertType entry) => LMNetworkTable.ByEntry(entry)?.Network;
    static LMNetwork? NativeNetwork(NativeAdSequence.AdvertType entry) => LMNetworkTable.ByEntry(entry)?.Network;

    /// <summary>
    /// False means the adapter was ready but put nothing on screen, which LMAttempt.Shown does not
    /// count as a show.
    /// </summary>
    static LMStepResult Told(bool answer) => answer ? LMStepResult.Shown : LMStepResult.ShowRefused;

    LMStepResult DisplayBannerAd(BannerAdSequence.AdvertType entry)
    {
        var network = BannerNetwork(entry);
        // For example, the KestraAds row has a null banner, so no banner entry leads to it and the
        // step ends here.
        if (network == null) return LMStepResult.NotServed;
        // The pattern fails both for a null adapter and for one that does not implement IBanner,
        // so both give NoAdapter.
        if (Adapter(network.Value) is not IBanner banner) return LMStepResult.NoAdapter;
        // Asking can itself start a load, so an entry that fails now may be ready at a later
        // request.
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
        // The placement goes along because the payout has to name it when the video completes.
        return Told(ad.ShowRewardedVideo(placement));
    }

    LMStepResult DisplayNativeAd(NativeAdSequence.AdvertType entry)
    {
        var network = NativeNetwork(entry);
        if (network == null) return LMStepResult.NotServed;
        if (Adapter(network.Value) is not INativeAd ad) return LMStepResult.NoAdapter;
        if (!ad.IsNativeAdAvailable()) return LMStepResult.NotReady;
        return Told(ad.ShowNativeAd());
    }
}
