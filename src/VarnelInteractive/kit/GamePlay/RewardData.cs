/*
 * Sets what ORV_GamePlay.CalculateRewards pays out in coins.
 */
namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>Reward settings of the gameplay controller.</summary>
public sealed class RewardData
{
    public CurrencyTypes RewardType;
    public int BaseAmount;
    public bool EnableRewardMultiplier;
    /// <summary>
    /// Picks a win's factor: under Level, BaseAmount 50 at level 3 pays 150.
    /// </summary>
    public RewardMultipliers MultiplierCondition;

    public bool IsMultiplierEnabled() => EnableRewardMultiplier;
}
