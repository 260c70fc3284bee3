namespace VarnelInteractive.Lumora;

/// <summary>InMobi identifiers of one store platform.</summary>
public sealed class InMobiIDs
{
    public string? AccountID;
    public string? BannerID;
    public string? InterstitalID;
    public string? RewardedVideoID;

    // The JSON reader builds records through a parameterless constructor.
    InMobiIDs() { }

    public InMobiIDs(string? accountID, string? bannerID, string? interstitalID, string? rewardedVideoID)
    {
        AccountID = accountID;
        BannerID = bannerID;
        InterstitalID = interstitalID;
        RewardedVideoID = rewardedVideoID;
    }
}
