/*
 * Tracks an ad's life: a show starts only from Loaded, and Disposed drops callbacks queued with
 * the ad.
 */
namespace Packages.AdNetworks.Sandbox;

internal enum SandboxAdState
{
    Idle,
    Loading,
    Loaded,
    Failed,
    Expired,
    Showing,
    Used,
    Disposed,
}
