namespace VarnelInteractive.Orvane;

/// <summary>What a win reward is multiplied by.</summary>
public enum RewardMultipliers
{
    Level = 0,
    Score = 1,
}
