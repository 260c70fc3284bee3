/*
 * Edge choice for InMobiBanner, where any value except TopCentre means the bottom.
 */
namespace Packages.AdNetworks.InMobi;

public enum InMobiBannerPosition
{
    TopCentre = 1,
    BottomCentre = 5,
}
