using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>One screen's ad placement: whether it shows anything, and network ads, house ads or both.</summary>
public sealed class AdPlacements
{
    public bool Use;
    public PlacementNames PlacementName;
    public PlacementTypes PlacementType;

    AdPlacements() { }

    public AdPlacements(bool use, PlacementNames placementName, PlacementTypes placementType)
    {
        Use = use;
        PlacementName = placementName;
        PlacementType = placementType;
    }
}
