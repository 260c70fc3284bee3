namespace VarnelInteractive.Lumora;

/// <summary>AppLovin identifiers of one store platform.</summary>
public sealed class AppLovinIDs
{
    public string? SDKKey;

    // The JSON reader builds records through a parameterless constructor.
    AppLovinIDs() { }

    public AppLovinIDs(string? sDKKey)
    {
        SDKKey = sDKKey;
    }
}
