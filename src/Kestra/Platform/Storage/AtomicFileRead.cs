namespace Kestra.Platform;

/// <summary>The outcome of <see cref="AtomicFile.Read"/>: the state, the text when read, the reason when not.</summary>
public readonly record struct AtomicFileRead(AtomicFileState State, string Text, string? Error)
{
    public static AtomicFileRead Missing => new(AtomicFileState.Missing, "", null);
}
