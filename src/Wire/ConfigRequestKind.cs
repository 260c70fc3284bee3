namespace VarnelInteractive.Shared;

/// <summary>The requests of the configuration server, numbered as the protocol numbers them.</summary>
public enum ConfigRequestKind
{
    Project = 1,
    Placements = 2,
    NetworkData = 3,
    CrossPromoProjects = 4,
    CrossPromoFiles = 5,
    Creative = 6,
}
