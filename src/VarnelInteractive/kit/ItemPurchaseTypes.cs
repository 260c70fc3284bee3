namespace VarnelInteractive.Orvane;

/// <summary>How a character or item is unlocked.</summary>
public enum ItemPurchaseTypes
{
    /// <summary>Free.</summary>
    None = 0,
    /// <summary>Unlocked by reaching a required level.</summary>
    LevelBased = 1,
    /// <summary>Bought with coins.</summary>
    VirtualItem = 2,
}
