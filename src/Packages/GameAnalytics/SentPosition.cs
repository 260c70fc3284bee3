namespace Packages.GameAnalytics;

/// <summary>
/// How far the outbox has been sent, kept in "analytics-sent.json" beside the event file and
/// written atomically. A position names its piece by the piece's first line (<see cref="Piece"/>),
/// which rotation does not change, so it stays right when "analytics.jsonl" becomes ".1". The batch
/// on its way is noted before it is posted, so a run killed before the answer sends the very same
/// batch again (same id, same lines) and the server, which has it, says so instead of storing it twice.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class SentPosition
{
    /// <summary>Fingerprint of the piece (hex SHA-256 of its first line); empty before anything was sent.</summary>
    public string Piece = "";
    /// <summary>Bytes of that piece confirmed by the server.</summary>
    public long Offset;
    /// <summary>Id of the batch posted from <see cref="Offset"/> and not yet confirmed; empty when none.</summary>
    public string Batch = "";
    /// <summary>Where that batch ends in the piece.</summary>
    public long BatchEnd;
}
