namespace ConfigServer.Analytics;

/// <summary>The sums of one title's dashboard, each list in the order it is shown.</summary>
public sealed record DashboardData(
    AnalyticsTitle Title,
    long Events,
    IReadOnlyList<DashboardData.DaySessions> SessionsPerDay,
    IReadOnlyList<DashboardData.LevelRow> Levels,
    long LevelPlayers,
    IReadOnlyList<DashboardData.AdRow> Ads,
    IReadOnlyList<DashboardData.HouseAdRow> HouseAds,
    IReadOnlyList<DashboardData.RefusalRow> Refusals)
{
    public readonly record struct DaySessions(DateOnly Day, long Sessions);

    /// <summary>A level's starts, completions, failures and the sessions that started it.</summary>
    public readonly record struct LevelRow(int Level, long Starts, long Completions, long Failures, long Players);

    public readonly record struct AdRow(string Kind, string Placement, string Network, long Shown, long Clicked);

    public readonly record struct HouseAdRow(string Title, long Displayed, long Clicked);

    public readonly record struct RefusalRow(RefusalReason Reason, long Count);
}
