namespace VarnelInteractive.Shared;

/// <summary>What a placement shows: network ads, house ads or both in turn.</summary>
public enum PlacementTypes
{
    Network = 0,
    CrossPromo = 1,
    Both = 2,
}
