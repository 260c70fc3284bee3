using VarnelInteractive.Lumora;

namespace VarnelInteractive.Shared;

/// <summary>
/// The network rows of a network-data answer grouped into the four kinds of placement sequence.
/// Rows are taken in the order received; consecutive rows of one list number and kind form one
/// sequence, and rows of a kind the mediation layer has no sequences for are skipped.
/// </summary>
public sealed class NetworkSequences
{
    /// <summary>
    /// Networks one sequence keeps; the rest of its rows are dropped. A request walks its whole sequence
    /// when every network fails, logging each step, and there are nine networks to list.
    /// </summary>
    public const int MaxNetworks = 20;

    public List<BannerAdSequence> Banner { get; } = new();
    public List<InterstitialAdSequence> Interstitial { get; } = new();
    public List<RewardedAdSequence> Rewarded { get; } = new();
    public List<NativeAdSequence> Native { get; } = new();

    /// <summary>One line per sequence that was cut to <see cref="MaxNetworks"/>, naming it and the limit.</summary>
    public List<string> Cut { get; } = new();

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
        // Rows dropped past the limit, by the network list they would have joined, and each list's name.
        var dropped = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var made = new List<(object List, string Name)>();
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
                object list = kind switch
                {
                    AdTypes.BANNER => banner!.NetworkList,
                    AdTypes.INTERSTITIAL => interstitial!.NetworkList,
                    AdTypes.REWARDED => rewarded!.NetworkList,
                    _ => native!.NetworkList,
                };
                made.Add((list, kind + " sequence " + row.NetworkListId + " of " + placement));
            }
            bool known = kind switch
            {
                AdTypes.BANNER => Append(banner!.NetworkList, row.Network, dropped),
                AdTypes.INTERSTITIAL => Append(interstitial!.NetworkList, row.Network, dropped),
                AdTypes.REWARDED => Append(rewarded!.NetworkList, row.Network, dropped),
                _ => Append(native!.NetworkList, row.Network, dropped),
            };
            if (!known) return Refuse("Network", row.Network, i, out reason);
        }
        foreach (var (list, name) in made)
            if (dropped.TryGetValue(list, out int n))
                sequences.Cut.Add(name + " has " + (MaxNetworks + n) + " networks, over the limit of " + MaxNetworks + "; the first " + MaxNetworks + " are used");
        return true;
    }

    static bool Append<TNetwork>(List<TNetwork> list, string? name, Dictionary<object, int> dropped) where TNetwork : struct, Enum
    {
        if (!EnumNames.TryParse(name, out TNetwork network)) return false;
        if (list.Count < MaxNetworks) list.Add(network);
        else dropped[list] = dropped.GetValueOrDefault(list) + 1;
        return true;
    }

    static bool Refuse(string key, string? name, int row, out string reason)
    {
        reason = "\"" + key + "\" of row " + (row + 1) + " is " + (name == null ? "missing" : "not a known name: \"" + name + "\"");
        return false;
    }
}
