namespace Packages.AdNetworks.AdMob;

/// <summary>Banner sizes: the 320 x 50 standard strip, or the smart strip across the whole width.</summary>
public enum StripSize
{
    Standard,
    Smart,
}
