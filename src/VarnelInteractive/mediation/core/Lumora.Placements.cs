using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// Ads for placements: each kind walks its placement's sequence until a network shows one.
public sealed partial class Lumora
{
    public void ShowBannerAd(PlacementNames placement)
    {
        var sequence = LMSettings.GetBannerAdSequenceByPlacement(placement);
        var request = Open(AdTypes.BANNER, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for Banner placement \"" + placement + "\" does not exist !");
            return;
        }
        Walk(request, sequence.IterationType, AdTypes.BANNER, placement, sequence.NetworkList, "(BANNER) ", BannerNetwork, DisplayBannerAd);
    }

    /// <summary>Walks the placement's interstitial sequence; answers whether a network showed one.</summary>
    public bool ShowInterstitialAd(PlacementNames placement)
    {
        var sequence = LMSettings.GetInterstitialAdSequenceByPlacement(placement);
        var request = Open(AdTypes.INTERSTITIAL, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for Interstitial placement \"" + placement + "\" does not exist !");
            return false;
        }
        Walk(request, sequence.IterationType, AdTypes.INTERSTITIAL, placement, sequence.NetworkList, "(INTERSTITIAL) ", InterstitialNetwork, DisplayInterstitialAd);
        return !request.NothingShown;
    }

    public void ShowRewardedVideo(PlacementNames placement)
    {
        var sequence = LMSettings.GetRewardedVideoSequenceByPlacement(placement);
        var request = Open(AdTypes.REWARDED, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for Rewarded Video placement \"" + placement + "\" does not exist !");
            return;
        }
        Walk(request, sequence.IterationType, AdTypes.REWARDED, placement, sequence.NetworkList, "(REWARDED VIDEO) ", RewardedNetwork, e => DisplayRewardedVideo(e, placement));
    }

    public void ShowNativeAd(PlacementNames placement)
    {
        var sequence = LMSettings.GetNativeAdSequenceByPlacement(placement);
        var request = Open(AdTypes.NATIVE, placement, false);
        if (sequence == null)
        {
            request.NothingShownReason = NoSequence;
            SharedUtils.ShowError_LM("Data for NativeAd placement \"" + placement + "\" does not exist !");
            return;
        }
        Walk(request, sequence.IterationType, AdTypes.NATIVE, placement, sequence.NetworkList, "(NATIVE AD) ", NativeNetwork, DisplayNativeAd);
    }

    /// <summary>
    /// The waterfall: tries the entries from the start (sequential) or from the rotation record, which is
    /// advanced by one before anything is tried (round robin), until one shows the ad.
    /// </summary>
    void Walk<TEntry>(LMRequest request, IterationTypes iteration, AdTypes kind, PlacementNames placement, List<TEntry>? networks, string prefix,
        Func<TEntry, LMNetwork?> networkOf, Func<TEntry, LMStepResult> display)
        where TEntry : struct, Enum
    {
        var list = networks ?? new List<TEntry>();
        int n = list.Count;
        int start = 0;
        request.Iteration = iteration;
        request.Sequence = list.ConvertAll(e => e.ToString());
        if (iteration != IterationTypes.Sequential)
        {
            var records = RecordsOf(kind);
            // A kind that had no sequence at initialisation has no record to turn: start at the first entry.
            if (records != null && records.Count > 0)
            {
                var record = records[GetPlacementDataIndex(kind, placement)];
                start = record.TurnIndex;
                // Wraps also from beyond the end (a list shortened since the records were made), so the
                // rotation comes back into the list on the next request.
                record.TurnIndex = start + 1 >= n ? 0 : record.TurnIndex + 1;
            }
        }
        request.StartIndex = start;
        // Each entry at most once: start, start + 1, ..., n - 1, then 0, ..., start - 1.
        if (start >= n)
        {
            request.NothingShownReason = n == 0
                ? "the placement's sequence is empty"
                : "the rotation stood at entry " + start + " of a sequence of " + n + " (shortened since start); nothing was tried, the next request starts at entry 0";
            return;
        }
        for (int k = 0; k < n; k++)
        {
            int i = (start + k) % n;
            var entry = list[i];
            var network = networkOf(entry);
            var attempt = Try(request, entry.ToString(), network, () => display(entry));
            request.Add(attempt);
            bool shown = attempt.Shown;
            if (shown)
            {
                request.ShownBy = entry.ToString();
                request.ShownNetwork = network;
                NetworkAdShown(kind, placement, entry.ToString());
                if (kind == AdTypes.INTERSTITIAL) FullScreenAdShown();
                SharedUtils.ShowWarning_LM(prefix + "Showing " + entry + " at " + placement);
                return;
            }
            SharedUtils.ShowWarning_LM(prefix + entry + " Failed to display at " + placement);
        }
        request.NothingShownReason = request.Attempts.Any(a => a.Result == LMStepResult.ShowRefused)
            ? "none of the " + n + " entries put an ad on screen (a ready network refused its show)"
            : "none of the " + n + " entries had an ad ready";
    }

    const string NoSequence = "the placement has no sequence of this kind in LMSettings";


    List<PlacementData>? RecordsOf(AdTypes kind) => kind switch
    {
        AdTypes.INTERSTITIAL => InterstitialData,
        AdTypes.NATIVE => NativeAdData,
        AdTypes.BANNER => BannerData,
        AdTypes.REWARDED => RewardedVideoData,
        _ => null,
    };

    /// <summary>The index of the last rotation record of the placement in the kind's list, or 0.</summary>
    int GetPlacementDataIndex(AdTypes AdType, PlacementNames Placement)
    {
        var list = RecordsOf(AdType);
        if (list == null) return 0;
        int index = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].PlacementName == Placement) index = i;
        return index;
    }

    /// <summary>
    /// Whether a rewarded video can be shown at the placement. Every entry is asked in order (so those that
    /// have none start loading one) up to a <c>NONE</c>; the answer is yes when any entry asked is ready,
    /// as a show for the placement would then succeed.
    /// </summary>
    public bool IsRewardedVideoAvailable(PlacementNames placement)
    {
        SharedUtils.ShowWarning_LM("Checking Rewarded Video availability for placement: " + placement);
        var sequence = LMSettings.GetRewardedVideoSequenceByPlacement(placement);
        if (sequence == null)
        {
            SharedUtils.ShowError_LM("Rewarded Video sequence not found for placement: " + placement);
            return false;
        }
        bool any = false;
        foreach (var entry in sequence.NetworkList ?? new())
        {
            if (entry == RewardedAdSequence.AdvertType.NONE) break;
            if (RewardedNetwork(entry) is { } network && Adapter(network) is IRewardedVideo ad && ad.IsRewardedVideoAvailable()) any = true;
        }
        return any;
    }
}
