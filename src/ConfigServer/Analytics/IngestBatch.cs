namespace ConfigServer.Analytics;

/// <summary>A checked batch on its way into the store: the title, the batch id (its nonce), the good events and how many lines were refused.</summary>
public sealed record IngestBatch(int ProjectId, string BatchId, IReadOnlyList<IngestEvent> Events, int MalformedLines);
