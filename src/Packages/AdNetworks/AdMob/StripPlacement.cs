/*
 * Picks a StripView's screen edge; its constructor maps Top to the top and any other value to the
 * bottom.
 */
namespace Packages.AdNetworks.AdMob;

public enum StripPlacement
{
    Top,
    Bottom,
}
