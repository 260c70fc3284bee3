namespace Packages.GameAnalytics;

/// <summary>Where a progression event stands: the three statuses the service knows.</summary>
public enum ProgressStatus
{
    Start,
    Complete,
    Fail,
}
