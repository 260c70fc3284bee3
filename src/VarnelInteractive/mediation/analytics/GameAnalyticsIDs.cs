namespace VarnelInteractive.Lumora;

/// <summary>Analytics keys of one store platform (the secret key is never logged).</summary>
public sealed class GameAnalyticsIDs
{
    public string? GameKey;
    public string? SecretKey;

    // The JSON reader builds records through a parameterless constructor.
    GameAnalyticsIDs() { }

    public GameAnalyticsIDs(string? gameKey, string? secretKey)
    {
        GameKey = gameKey;
        SecretKey = secretKey;
    }
}
