namespace VarnelInteractive.Lumora;

/// <summary>Vungle identifiers of one store platform.</summary>
public sealed class VungleIDs
{
    public string? AppID;
    public string? InterstitialPlacementID;
    public string? RewardedVideoPlacementID;

    // The JSON reader builds records through a parameterless constructor.
    VungleIDs() { }

    public VungleIDs(string? appID, string? interstitialPlacementID, string? rewardedVideoPlacementID)
    {
        AppID = appID;
        InterstitialPlacementID = interstitialPlacementID;
        RewardedVideoPlacementID = rewardedVideoPlacementID;
    }
}
