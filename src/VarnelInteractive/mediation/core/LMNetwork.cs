namespace VarnelInteractive.Lumora;

/// <summary>
/// The nine networks in the order the core starts them. The interstitial and rewarded entries of the
/// sequences name them in the same order (entry value - 1).
/// </summary>
internal enum LMNetwork
{
    AdMob = 0,
    AdColony = 1,
    AppLovin = 2,
    FacebookAds = 3,
    InMobi = 4,
    IronSource = 5,
    Leadbolt = 6,
    KestraAds = 7,
    Vungle = 8,
}
