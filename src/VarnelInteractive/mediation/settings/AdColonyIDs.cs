namespace VarnelInteractive.Lumora;

/// <summary>AdColony identifiers of one store platform.</summary>
public sealed class AdColonyIDs
{
    public string? AppID;
    public string? InterstitalZoneID;
    public string? RewardedZoneID;

    // The JSON reader builds records through a parameterless constructor.
    AdColonyIDs() { }

    public AdColonyIDs(string? appID, string? interstitalZoneID, string? rewardedZoneID)
    {
        AppID = appID;
        InterstitalZoneID = interstitalZoneID;
        RewardedZoneID = rewardedZoneID;
    }
}
