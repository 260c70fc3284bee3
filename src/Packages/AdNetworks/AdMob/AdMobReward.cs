namespace Packages.AdNetworks.AdMob;

/// <summary>What a completed rewarded video grants.</summary>
public readonly record struct AdMobReward(string Type, double Amount);
