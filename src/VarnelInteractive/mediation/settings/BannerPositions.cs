namespace VarnelInteractive.Lumora;

/// <summary>Banner position for every network. The numbers are stored in the settings asset.</summary>
public enum BannerPositions
{
    TOP = 0,
    BOTTOM = 1,
}
