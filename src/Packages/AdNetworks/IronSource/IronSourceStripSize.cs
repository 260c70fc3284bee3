namespace Packages.AdNetworks.IronSource;

/// <summary>The 320 x 50 standard banner, or the smart banner across the whole width.</summary>
public enum IronSourceStripSize
{
    Standard,
    Smart,
}
