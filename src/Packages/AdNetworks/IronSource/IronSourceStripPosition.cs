/*
 * Edge choice for IronSourceSdk.LoadStrip; any value other than Top means the bottom.
 */
namespace Packages.AdNetworks.IronSource;

public enum IronSourceStripPosition
{
    Top = 1,
    Bottom = 2,
}
