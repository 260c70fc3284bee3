namespace Packages.AdNetworks.Sandbox;

/// <summary>The nine simulated ad networks. Member names are the names a profile file uses.</summary>
public enum AdNetwork
{
    AdMob,
    AdColony,
    AppLovin,
    FacebookAudienceNetwork,
    InMobi,
    IronSource,
    Leadbolt,
    KestraAds,
    Vungle,
}
