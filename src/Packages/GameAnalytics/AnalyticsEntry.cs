namespace Packages.GameAnalytics;

/// <summary>
/// One event as the service saw it: what was asked (the event id as given, even when refused),
/// whether it was accepted, and if not, why.
/// </summary>
public sealed record AnalyticsEntry(
    DateTime Time,
    EventCategory Category,
    string EventId,
    double? Value,
    bool Accepted,
    string Reason);
