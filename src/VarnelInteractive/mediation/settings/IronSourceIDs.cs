namespace VarnelInteractive.Lumora;

/// <summary>IronSource identifiers of one store platform.</summary>
public sealed class IronSourceIDs
{
    public string? AppKey;

    // The JSON reader builds records through a parameterless constructor.
    IronSourceIDs() { }

    public IronSourceIDs(string? appKey)
    {
        AppKey = appKey;
    }
}
