namespace Packages.AdNetworks.Vungle;

/// <summary>What a placement serves (set up on the network's side; named when loading it).</summary>
public enum VunglePlacementKind
{
    Interstitial,
    Rewarded,
}
