namespace Packages.AdNetworks.Sandbox;

/// <summary>
/// One callback handed to the game: which network, what it was ("loaded", "load failed", "load refused",
/// "opened", "rewarded", "closed", ...), the frames it was posted and delivered in, the scene changes in
/// between and the real seconds it waited.
/// </summary>
public readonly record struct AdDelivery(AdNetwork Network, string Label, long PostedFrame, long DeliveredFrame, int ScenesBetween, double Waited);
