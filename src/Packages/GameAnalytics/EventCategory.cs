namespace Packages.GameAnalytics;

/// <summary>The kinds of event the service takes; written by member name in the event file.</summary>
public enum EventCategory
{
    Progression,
    Design,
}
