namespace ConfigServer.Analytics;

/// <summary>Why the server did not take a batch or a line of one; counted per title.</summary>
public enum RefusalReason
{
    UnknownGameKey,
    WrongSignature,
    Replay,
    Oversized,
    MalformedBatch,
    MalformedLine,
}
