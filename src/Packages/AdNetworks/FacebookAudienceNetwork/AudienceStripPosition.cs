/*
 * Edge choice for AudienceStrip.Show, which treats every value but Top as the bottom.
 */
namespace Packages.AdNetworks.FacebookAudienceNetwork;

public enum AudienceStripPosition
{
    Top = 1,
    Bottom = 2,
}
