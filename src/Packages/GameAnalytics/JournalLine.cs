namespace Packages.GameAnalytics;

/// <summary>
/// One line of "analytics.jsonl": an accepted event. Field names are the JSON keys.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class JournalLine
{
    /// <summary>UTC, "yyyy-MM-ddTHH:mm:ss.fffZ".</summary>
    public string Time = "";
    /// <summary>The session that sent it; a new one every time the service starts.</summary>
    public string SessionId = "";
    public EventCategory Category;
    /// <summary>Progression: status and parts joined by ":" ("Complete:3"); design: the id as given.</summary>
    public string EventId = "";
    /// <summary>The design event's value; null when there is none (always for progression).</summary>
    public double? Value;
}
