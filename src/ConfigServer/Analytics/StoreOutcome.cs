namespace ConfigServer.Analytics;

/// <summary>What became of a batch in the store.</summary>
public enum StoreOutcome
{
    Stored,
    /// <summary>The batch id was already there: nothing was stored again.</summary>
    Replay,
}
