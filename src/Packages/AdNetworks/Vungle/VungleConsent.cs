/*
 * Carries the consent choice to VungleSdk.UpdateConsent; unset is null there, because the enum's
 * default is Accepted.
 */
namespace Packages.AdNetworks.Vungle;

public enum VungleConsent
{
    Accepted,
    Denied,
}
