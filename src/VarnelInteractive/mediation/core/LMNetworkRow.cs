using Kestra.Core;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Lumora;

/// <summary>
/// One ad network as the mediation layer knows it: its name, how its adapter is added to the core and
/// started with the identifier record of the running platform, the SDK stand-in whose ads and notes it
/// answers for (null for a network without one), and the sequence entry that names it for each kind it
/// serves (null for a kind it does not serve).
/// </summary>
internal sealed class LMNetworkRow
{
    public LMNetworkRow(LMNetwork network, string name, Func<Lumora, Component> addAdapter, Func<Component, Action?> starter, AdNetwork? sdk,
        BannerAdSequence.AdvertType? banner, InterstitialAdSequence.AdvertType? interstitial, RewardedAdSequence.AdvertType? rewarded,
        NativeAdSequence.AdvertType? native, bool destroysBanner = false)
    {
        Network = network;
        Name = name;
        AddAdapter = addAdapter;
        Starter = starter;
        Sdk = sdk;
        Banner = banner;
        Interstitial = interstitial;
        Rewarded = rewarded;
        Native = native;
        DestroysBanner = destroysBanner;
    }

    /// <summary>
    /// A row for an adapter of type <typeparamref name="TAdapter"/> started with <typeparamref name="TIds"/>
    /// records from <paramref name="fetchIds"/>; <paramref name="keep"/> notes the new adapter on the core.
    /// </summary>
    public static LMNetworkRow Of<TAdapter, TIds>(LMNetwork network, AdNetwork? sdk, Func<TIds?> fetchIds,
        BannerAdSequence.AdvertType? banner, InterstitialAdSequence.AdvertType? interstitial, RewardedAdSequence.AdvertType? rewarded,
        NativeAdSequence.AdvertType? native = null, Action<Lumora, TAdapter>? keep = null, string? name = null, bool destroysBanner = false)
        where TAdapter : Component, INetworkBase<TIds>, new()
        where TIds : class =>
        new(network, name ?? network.ToString(),
            core =>
            {
                var adapter = core.Add<TAdapter>();
                keep?.Invoke(core, adapter);
                return adapter;
            },
            // Whatever built the adapter (tests put stand-ins in), it starts if it takes this network's records.
            adapter => adapter is INetworkBase<TIds> starting ? () => starting.InitializeNetwork(fetchIds()) : null,
            sdk, banner, interstitial, rewarded, native, destroysBanner);

    public LMNetwork Network { get; }

    /// <summary>The network's name in the core's and the inspector's lines.</summary>
    public string Name { get; }

    /// <summary>Adds the network's own adapter to the core's object.</summary>
    public Func<Lumora, Component> AddAdapter { get; }

    /// <summary>The start of an adapter with the network's identifiers (reading them when run), or null when the adapter takes none of its records.</summary>
    public Func<Component, Action?> Starter { get; }

    public AdNetwork? Sdk { get; }

    public BannerAdSequence.AdvertType? Banner { get; }
    public InterstitialAdSequence.AdvertType? Interstitial { get; }
    public RewardedAdSequence.AdvertType? Rewarded { get; }
    public NativeAdSequence.AdvertType? Native { get; }

    /// <summary>When every banner goes, this network's is destroyed (its adapter is asked through <see cref="IDestroysBanner"/>) rather than hidden.</summary>
    public bool DestroysBanner { get; }
}
