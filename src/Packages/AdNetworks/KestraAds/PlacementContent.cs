namespace Packages.AdNetworks.KestraAds;

/// <summary>What a placement holds now (<see cref="KestraAdsSdk.GetContent"/>); a <see cref="VideoContent"/> can be shown.</summary>
public abstract class PlacementContent
{
    private protected PlacementContent(string placementId) { PlacementId = placementId; }

    public string PlacementId { get; }
}
