namespace ConfigServer.Analytics;

/// <summary>
/// A title that sends analytics: its project number, its name, the game key that names it in a batch
/// and the secret key its batches are signed with. The secret has to be kept as it is (the server
/// computes the same signature), so it is never logged or shown.
/// </summary>
public sealed record AnalyticsTitle(int ProjectId, string Name, string GameKey, string SecretKey)
{
    public override string ToString() => "AnalyticsTitle(" + ProjectId + ", " + Name + ")";
}
