namespace VarnelInteractive.Lumora;

/// <summary>The four kinds of network ad. The numbers are stored in the settings asset.</summary>
public enum NetworkAdType
{
    Banner = 0,
    Interstitial = 1,
    RewardedVideo = 2,
    NativeAd = 3,
}
