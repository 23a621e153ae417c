namespace HotUpdateScripts.Meta.Shop;

/// <summary>One item of the shop: its shelf, the recipe or furniture id, its name's text key, its picture (a teahouse sprite), price and level.</summary>
public sealed record ShopItem(ShopTab Tab, string Id, string NameKey, string Picture, int Price, int UnlockLevel)
{
    /// <summary>How many may stand in the house (furniture); 0 for a dish.</summary>
    public int Limit { get; init; }

    /// <summary>The card's second line: the text key, and the figure put in it (what a dish earns, the seats a table brings, the fame a decoration brings).</summary>
    public (string Key, int Value) Detail { get; init; }

    /// <summary>The seen key of the item's red dot while it is newly unlocked by level.</summary>
    public string NewKey => $"shop.new.{Tab.ToString().ToLowerInvariant()}.{Id}";

    /// <summary>The seen key of the item's red dot while it is affordable.</summary>
    public string AffordableKey => $"shop.affordable.{Tab.ToString().ToLowerInvariant()}.{Id}";
}
