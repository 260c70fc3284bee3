/*
 * Picks the slot kind in InMobiFullScreenAd; anything but RewardedVideo gives an interstitial.
 */
namespace Packages.AdNetworks.InMobi;

public enum InMobiAdFormat
{
    Interstitial,
    RewardedVideo,
}
