using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdMob;

/// <summary>An interstitial: load it, <see cref="PresentedSpot.Present"/> it once, hear <see cref="PresentedSpot.Dismissed"/> when the player closes it.</summary>
public sealed class FullScreenSpot : PresentedSpot
{
    public FullScreenSpot(string unitId) : base(AdKind.Interstitial, unitId, nameof(FullScreenSpot)) { }
}
