/*
 * Takes banners and native ads down, either for every network in the table that serves the kind or
 * only for those in one placement's sequence. Adapters are reached through their interfaces, and
 * one that is absent or lacks the interface is skipped. Whether an ad is on screen is not checked
 * here, so adapters must accept a hide call at any time.
 */
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// Hiding and destroying banners and native ads.
public sealed partial class Lumora
{
    /// <summary>
    /// The query runs anew on each loop, so rows added through LMNetworkTable.Extend are included.
    /// </summary>
    static IEnumerable<LMNetworkRow> BannerRows => LMNetworkTable.Rows.Where(r => r.Banner != null);

    public void HideBanner()
    {
        SharedUtils.ShowWarning_LM("Hiding All Banner.");
        foreach (var r in BannerRows) (Adapter(r.Network) as IBanner)?.HideBanner();
    }

    public void HideBanner(PlacementNames placement)
    {
        SharedUtils.ShowWarning_LM("Hiding Banner for placement: " + placement);
        var sequence = LMSettings.GetBannerAdSequenceByPlacement(placement);
        if (sequence == null) return;
        // A null list counts as empty. The adapter is not told the placement, only to hide its
        // banner.
        foreach (var entry in sequence.NetworkList ?? new())
        {
            var network = BannerNetwork(entry);
            if (network != null) (Adapter(network.Value) as IBanner)?.HideBanner();
        }
    }

    public void DestroyBanner()
    {
        SharedUtils.ShowWarning_LM("Destroying All Banner.");
        // DestroysBanner splits the rows into two passes: in the built-in table AdMob's banner is
        // destroyed here and the others are hidden below.
        foreach (var r in BannerRows)
            if (r.DestroysBanner) (Adapter(r.Network) as IDestroysBanner)?.DestroyBanner();
        foreach (var r in BannerRows)
            if (!r.DestroysBanner) (Adapter(r.Network) as IBanner)?.HideBanner();
    }

    public void HideNativeAd()
    {
        SharedUtils.ShowWarning_LM("Hiding All NativeAds.");
        foreach (var r in LMNetworkTable.Rows)
            if (r.Native != null) (Adapter(r.Network) as IHidesNativeAd)?.HideNativeAd();
    }

    public void HideNativeAd(PlacementNames placement)
    {
        SharedUtils.ShowWarning_LM("Hiding NativeAd for placement: " + placement);
        var sequence = LMSettings.GetNativeAdSequenceByPlacement(placement);
        if (sequence == null) return;
        // Entries that name no native network, such as NONE, give null and are passed over.
        foreach (var entry in sequence.NetworkList ?? new())
            if (NativeNetwork(entry) is { } network) (Adapter(network) as IHidesNativeAd)?.HideNativeAd();
    }
}
