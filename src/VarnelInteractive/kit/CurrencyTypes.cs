/*
 * Marks a reward's currency; RewardData.RewardType starts as Coins, the zero value.
 */
namespace VarnelInteractive.Orvane;

public enum CurrencyTypes
{
    Coins = 0,
    Other = 1,
}
