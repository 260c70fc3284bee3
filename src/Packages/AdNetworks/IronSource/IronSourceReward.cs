namespace Packages.AdNetworks.IronSource;

/// <summary>What a rewarded video watched to the end grants.</summary>
public readonly record struct IronSourceReward(string Name, int Amount);
