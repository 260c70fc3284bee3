namespace VarnelInteractive.Lumora;

/// <summary>Banner size for every network. The numbers are stored in the settings asset.</summary>
public enum BannerSizes
{
    SMART = 0,
    STANDARD = 1,
}
