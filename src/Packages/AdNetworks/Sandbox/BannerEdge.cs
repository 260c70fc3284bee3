/*
 * Picks the screen edge for a banner strip; SdkAd copies it onto each ad it loads.
 */
namespace Packages.AdNetworks.Sandbox;

internal enum BannerEdge
{
    Top,
    Bottom,
}
