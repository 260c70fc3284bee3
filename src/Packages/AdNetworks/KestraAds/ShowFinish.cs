/*
 * Says how a shown video ended; the default value is Failed.
 */
namespace Packages.AdNetworks.KestraAds;

public enum ShowFinish
{
    Failed,
    Skipped,
    Finished,
}
