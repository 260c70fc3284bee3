namespace Soak;

/// <summary>Memory after <see cref="Levels"/> levels: the managed heap after a full collection and the resident set.</summary>
public readonly record struct Sample(int Levels, long HeapBytes, long ResidentBytes, double Seconds);
