namespace Kestra.Physics;

/// <summary>A collider (by sweep rank) in one broad-phase cell; entries of a bucket are chained by <see cref="Next"/>.</summary>
internal struct GridEntry
{
    public int Rank, X, Z, Next;
}
