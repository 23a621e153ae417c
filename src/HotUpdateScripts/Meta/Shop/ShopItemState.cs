namespace HotUpdateScripts.Meta.Shop;

/// <summary>What the player can do with an item of the shop now.</summary>
public enum ShopItemState
{
    /// <summary>Can be bought (whether the coins reach is the price's business).</summary>
    Buy,

    /// <summary>Not before the teahouse reaches the item's level.</summary>
    Locked,

    /// <summary>A dish already on the menu.</summary>
    Owned,

    /// <summary>As many of the piece stand in the house as may, or the house has no spot left for one.</summary>
    Full,
}
