namespace Packages.AdNetworks.Vungle;

/// <summary>How a play ended: watched to the end or not, how long, and whether the player clicked.</summary>
public readonly record struct VunglePlaySummary(bool CompletedView, double SecondsWatched, bool Clicked);
