using VarnelInteractive.Lumora;

namespace VarnelInteractive.Shared;

/// <summary>
/// The network rows of a network-data answer grouped into the four kinds of placement sequence.
/// Rows are taken in the order received; consecutive rows of one list number and kind form one
/// sequence, and rows of a kind the mediation layer has no sequences for are skipped.
/// </summary>
public sealed class NetworkSequences
{
    public List<BannerAdSequence> Banner { get; } = new();
    public List<InterstitialAdSequence> Interstitial { get; } = new();
    public List<RewardedAdSequence> Rewarded { get; } = new();
    public List<NativeAdSequence> Native { get; } = new();

    /// <summary>
    /// Groups the rows; false with the reason when a name is not a member of its enumeration, in which
    /// case nothing of the answer may be used.
    /// </summary>
    public static bool TryGroup(IReadOnlyList<NetworkServerDataFetch> rows, out NetworkSequences sequences, out string reason)
    {
        ArgumentNullException.ThrowIfNull(rows);
        sequences = new NetworkSequences();
        reason = "";
        if (rows.Count == 0) return true;
        int currentList = rows[0].NetworkListId;
        BannerAdSequence? banner = null;
        InterstitialAdSequence? interstitial = null;
        RewardedAdSequence? rewarded = null;
        NativeAdSequence? native = null;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var kind = (AdTypes)row.Adtype;
            if (kind is not (AdTypes.BANNER or AdTypes.INTERSTITIAL or AdTypes.REWARDED or AdTypes.NATIVE)) continue;
            bool current = kind switch
            {
                AdTypes.BANNER => banner != null,
                AdTypes.INTERSTITIAL => interstitial != null,
                AdTypes.REWARDED => rewarded != null,
                _ => native != null,
            };
            // Every row's names are checked, also where its sequence takes them from its first row.
            if (!EnumNames.TryParse(row.IterationType, out IterationTypes iteration)) return Refuse("IterationType", row.IterationType, i, out reason);
            if (!EnumNames.TryParse(row.Placement, out PlacementNames placement)) return Refuse("Placement", row.Placement, i, out reason);
            if (row.NetworkListId != currentList || !current)
            {
                currentList = row.NetworkListId;
                switch (kind)
                {
                    case AdTypes.BANNER: sequences.Banner.Add(banner = new BannerAdSequence(iteration, placement)); break;
                    case AdTypes.INTERSTITIAL: sequences.Interstitial.Add(interstitial = new InterstitialAdSequence(iteration, placement)); break;
                    case AdTypes.REWARDED: sequences.Rewarded.Add(rewarded = new RewardedAdSequence(iteration, placement)); break;
                    default: sequences.Native.Add(native = new NativeAdSequence(iteration, placement)); break;
                }
            }
            bool known = kind switch
            {
                AdTypes.BANNER => Append(banner!.NetworkList, row.Network),
                AdTypes.INTERSTITIAL => Append(interstitial!.NetworkList, row.Network),
                AdTypes.REWARDED => Append(rewarded!.NetworkList, row.Network),
                _ => Append(native!.NetworkList, row.Network),
            };
            if (!known) return Refuse("Network", row.Network, i, out reason);
        }
        return true;
    }

    static bool Append<TNetwork>(List<TNetwork> list, string? name) where TNetwork : struct, Enum
    {
        if (!EnumNames.TryParse(name, out TNetwork network)) return false;
        list.Add(network);
        return true;
    }

    static bool Refuse(string key, string? name, int row, out string reason)
    {
        reason = "\"" + key + "\" of row " + (row + 1) + " is " + (name == null ? "missing" : "not a known name: \"" + name + "\"");
        return false;
    }
}
