namespace VarnelInteractive.Shared;

/// <summary>Ad kinds. The numbers travel as plain integers in server answers, so none is 0.</summary>
public enum AdTypes
{
    ICON = 1,
    INTERSTITIAL = 2,
    NATIVE = 3,
    VIDEO = 4,
    BANNER = 5,
    REWARDED = 6,
}
