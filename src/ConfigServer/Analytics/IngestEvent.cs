namespace ConfigServer.Analytics;

/// <summary>One accepted event: its session, when (Unix milliseconds, UTC), progression or design, the id as sent, the value.</summary>
public readonly record struct IngestEvent(string SessionId, long TimeMs, bool Progression, string EventId, double? Value);
