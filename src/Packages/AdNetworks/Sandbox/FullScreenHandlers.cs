namespace Packages.AdNetworks.Sandbox;

/// <summary>What a network's shape wants to hear about one full-screen show; each may be null.</summary>
internal sealed class FullScreenHandlers
{
    public Action? Opened;
    public Action<string>? ShowFailed;
    public Action? Rewarded;
    public Action<RewardOutcome>? Closed;
}
