namespace VarnelInteractive.Lumora;

/// <summary>Identifiers of the engine maker's ad network for one store platform.</summary>
public sealed class KestraAdsIDs
{
    public string? AppID;

    // The JSON reader builds records through a parameterless constructor.
    KestraAdsIDs() { }

    public KestraAdsIDs(string? appID)
    {
        AppID = appID;
    }
}
