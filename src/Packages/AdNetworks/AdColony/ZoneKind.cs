namespace Packages.AdNetworks.AdColony;

/// <summary>What a zone serves; set up on the network's side, named here when an ad is requested.</summary>
public enum ZoneKind
{
    Interstitial,
    Rewarded,
}
