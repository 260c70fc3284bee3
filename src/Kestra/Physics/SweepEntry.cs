namespace Kestra.Physics;

/// <summary>
/// One collider of the broad phase, in sweep order: its fat box along the sweep axis (0), the other
/// horizontal axis (1) and height, and the grid cells it covers. Kept together because a pair test
/// reads all of it for the partner, which sits anywhere in the order.
/// </summary>
internal struct SweepEntry
{
    public float Min0, Max0, Min1, Max1, MinY, MaxY;
    public int CellX0, CellX1, CellZ0, CellZ1;
    /// <summary>Too big for the grid (the ground): tested against every other collider instead.</summary>
    public bool IsLarge;
}
