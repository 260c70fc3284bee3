/*
 * Lists the orientations ZoneOptions can carry; its initial All is also the enum's default value.
 */
namespace Packages.AdNetworks.AdColony;

public enum ZoneOrientation
{
    All,
    Portrait,
    Landscape,
}
