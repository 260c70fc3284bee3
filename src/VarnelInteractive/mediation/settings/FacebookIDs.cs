namespace VarnelInteractive.Lumora;

/// <summary>Facebook Audience Network identifiers of one store platform.</summary>
public sealed class FacebookIDs
{
    public string? BannerID;
    public string? InterstitalID;
    public string? RewardedVideoID;
    public string? NativeAdID;

    // The JSON reader builds records through a parameterless constructor.
    FacebookIDs() { }

    public FacebookIDs(string? bannerID, string? interstitalID, string? rewardedVideoID, string? nativeAdID)
    {
        BannerID = bannerID;
        InterstitalID = interstitalID;
        RewardedVideoID = rewardedVideoID;
        NativeAdID = nativeAdID;
    }
}
