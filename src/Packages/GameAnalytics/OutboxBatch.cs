namespace Packages.GameAnalytics;

/// <summary>One batch read from the outbox: its id, the body to post and where its lines lie.</summary>
internal sealed record OutboxBatch(string BatchId, byte[] Body, int Count, string Piece, long Start, long End);
