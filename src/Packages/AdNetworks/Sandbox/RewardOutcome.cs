namespace Packages.AdNetworks.Sandbox;

/// <summary>How a rewarded video ends: watched to the end, closed early, or never played.</summary>
public enum RewardOutcome
{
    Completed,
    Skipped,
    Failed,
}
