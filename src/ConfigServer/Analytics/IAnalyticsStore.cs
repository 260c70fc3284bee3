namespace ConfigServer.Analytics;

/// <summary>
/// Where analytics live: the titles that may send, the batches and their events, the refusals and
/// the sums the dashboard shows. SQLite now; a shared database later takes its place behind this.
/// </summary>
public interface IAnalyticsStore : IDisposable
{
    /// <summary>The title a game key names, or null.</summary>
    AnalyticsTitle? FindTitle(string gameKey);

    IReadOnlyList<AnalyticsTitle> Titles();

    /// <summary>Stores the batch and its events in one transaction, unless its id is already stored.</summary>
    Task<StoreOutcome> StoreAsync(IngestBatch batch);

    /// <summary>Counts a refused batch against the title (0 when no title could be named).</summary>
    void CountRefusal(int projectId, RefusalReason reason);

    /// <summary>What the dashboard shows for the title, or null for a title that does not send.</summary>
    DashboardData? Dashboard(int projectId);
}
