namespace VarnelInteractive.Lumora;

/// <summary>The inspector's pages, in the order of their buttons.</summary>
public enum LMInspectorPage
{
    Placements,
    Requests,
    Networks,
    Privacy,
    HouseAds,
    Analytics,
}
