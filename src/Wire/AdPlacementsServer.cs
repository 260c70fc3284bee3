namespace VarnelInteractive.Orvane;

/// <summary>One element of the configuration server's placement answer, names as text.</summary>
public sealed class AdPlacementsServer
{
    public string? Placement;
    public string? PlacementType;
    /// <summary>Non-zero means used.</summary>
    public int Use;

    AdPlacementsServer() { }

    public AdPlacementsServer(string placment, string placementType, int use)
    {
        Placement = placment;
        PlacementType = placementType;
        Use = use;
    }
}
