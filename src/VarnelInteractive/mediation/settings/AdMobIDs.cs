namespace VarnelInteractive.Lumora;

/// <summary>AdMob identifiers of one store platform.</summary>
public sealed class AdMobIDs
{
    public string? AppID;
    public string? BannerAdUnit;
    public string? InterstitalAdUnit;
    public string? RewardedVideoAdUnit;
    public string? NativeAdvancedAdUnit;

    // The JSON reader builds records through a parameterless constructor.
    AdMobIDs() { }

    public AdMobIDs(string? appID, string? bannerAdUnit, string? interstitalAdUnit, string? rewardedVideoAdUnit, string? nativeAdvancedAdUnit)
    {
        AppID = appID;
        BannerAdUnit = bannerAdUnit;
        InterstitalAdUnit = interstitalAdUnit;
        RewardedVideoAdUnit = rewardedVideoAdUnit;
        NativeAdvancedAdUnit = nativeAdvancedAdUnit;
    }
}
