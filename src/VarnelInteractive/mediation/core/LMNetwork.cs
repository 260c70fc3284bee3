namespace VarnelInteractive.Lumora;

/// <summary>
/// The networks the game has, in the order the core starts them; each has its row in
/// <see cref="LMNetworkTable"/>, which also maps the sequences' entries to them.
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
