namespace Packages.GameAnalytics;

/// <summary>
/// The keys that identify this title to the analytics service. The game's content fills them in
/// (the service's object template carries a copy); the secret key is never logged, shown or
/// written to the event file.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class AnalyticsKeys
{
    public string GameKey = "";
    public string SecretKey = "";

    /// <summary>Both keys are present (the service refuses to start without them).</summary>
    public bool IsComplete => !string.IsNullOrWhiteSpace(GameKey) && !string.IsNullOrWhiteSpace(SecretKey);

    public AnalyticsKeys Copy() => new() { GameKey = GameKey, SecretKey = SecretKey };

    // Anything that prints a settings object by accident must not leak the secret.
    public override string ToString() => "AnalyticsKeys(game key " + (string.IsNullOrWhiteSpace(GameKey) ? "missing" : "set")
        + ", secret key " + (string.IsNullOrWhiteSpace(SecretKey) ? "missing" : "set") + ")";
}
