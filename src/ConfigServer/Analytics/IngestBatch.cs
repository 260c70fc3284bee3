namespace ConfigServer.Analytics;

/// <summary>
/// A checked batch on its way into the store: the title, the batch id (its nonce), the good events,
/// their lines as they came (UTF-8, each ending in a newline) and how many lines were refused.
/// </summary>
public sealed record IngestBatch(int ProjectId, string BatchId, IReadOnlyList<IngestEvent> Events, byte[] Lines, int MalformedLines);
