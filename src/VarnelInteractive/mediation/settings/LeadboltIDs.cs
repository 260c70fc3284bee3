namespace VarnelInteractive.Lumora;

/// <summary>Leadbolt identifiers of one store platform.</summary>
public sealed class LeadboltIDs
{
    public string? APIKey;

    // The JSON reader builds records through a parameterless constructor.
    LeadboltIDs() { }

    public LeadboltIDs(string? aPIKey)
    {
        APIKey = aPIKey;
    }
}
