namespace Packages.AdNetworks.Sandbox;

/// <summary>One full-screen show that ended: whose, what, how, and how long the ad had been loaded when it started.</summary>
public readonly record struct AdShowRecord(AdNetwork Network, AdKind Kind, RewardOutcome Outcome, double LoadedFor);
