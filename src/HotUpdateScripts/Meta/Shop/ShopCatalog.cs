using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Meta.Shop;

/// <summary>
/// What the shop shows, read from the teahouse's tables (every dish, the first ones owned from the start, and the
/// furniture on a shelf),
/// and each item's state and red dot for a teahouse. An item's dot shows while it can be bought and either came
/// with a level the player reached or became affordable, until the player has seen it so.
/// </summary>
public sealed class ShopCatalog
{
    public ShopCatalog(TeahouseTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        Items =
        [
            .. tables.Recipes.OrderBy(r => r.UnlockLevel).ThenBy(r => r.ShopPrice)
                .Select(r => new ShopItem(ShopTab.Recipes, r.Id, r.NameKey, "dish_" + r.Id, r.ShopPrice, r.UnlockLevel) { Detail = ("meta.shop.earns", r.Price) }),
            .. tables.Furniture.Where(f => f.IsSold).OrderBy(f => f.UnlockLevel).ThenBy(f => f.Price)
                .Select(Piece),
        ];
    }

    public IReadOnlyList<ShopItem> Items { get; }

    private static ShopItem Piece(FurnitureRow f) => f.Shelf == FurnitureRow.FurnitureShelf
        ? new ShopItem(ShopTab.Furniture, f.Id, f.NameKey, f.Picture, f.Price, f.UnlockLevel) { Limit = f.Limit, Detail = ("meta.shop.seats", f.Seats.Count) }
        : new ShopItem(ShopTab.Decorations, f.Id, f.NameKey, f.Picture, f.Price, f.UnlockLevel) { Limit = f.Limit, Detail = ("meta.shop.fame", f.Fame) };

    /// <summary>The items of one shelf, in the order shown.</summary>
    public IEnumerable<ShopItem> On(ShopTab tab) => Items.Where(i => i.Tab == tab);

    public ShopItem Item(ShopTab tab, string id) =>
        Items.FirstOrDefault(i => i.Tab == tab && i.Id == id) ?? throw new KeyNotFoundException($"The shop sells no \"{id}\" among its {tab}.");

    /// <summary>
    /// The item's state in <paramref name="house"/>; a piece <paramref name="hasRoom"/> finds no spot for (given its
    /// id) counts as full, as one at its limit does.
    /// </summary>
    public static ShopItemState StateOf(ShopItem item, TeahouseState house, Func<string, bool>? hasRoom = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(house);
        if (item.Tab == ShopTab.Recipes && house.UnlockedRecipes.Contains(item.Id))
            return ShopItemState.Owned;
        if (item.Tab != ShopTab.Recipes && house.Furniture.Count(f => f.Furniture == item.Id) >= item.Limit)
            return ShopItemState.Full;
        if (house.Level < item.UnlockLevel)
            return ShopItemState.Locked;
        return item.Tab != ShopTab.Recipes && hasRoom?.Invoke(item.Id) == false ? ShopItemState.Full : ShopItemState.Buy;
    }

    /// <summary>The seen keys that keep the item's dot lit now: empty when it shows none.</summary>
    public static IEnumerable<string> Unseen(ShopItem item, TeahouseState house, Func<string, bool> seen, Func<string, bool>? hasRoom = null)
    {
        if (StateOf(item, house, hasRoom) != ShopItemState.Buy)
            yield break;
        if (item.UnlockLevel > 1 && !seen(item.NewKey))
            yield return item.NewKey;
        if (house.Coins >= item.Price && !seen(item.AffordableKey))
            yield return item.AffordableKey;
    }

    public static bool IsLit(ShopItem item, TeahouseState house, Func<string, bool> seen, Func<string, bool>? hasRoom = null) =>
        Unseen(item, house, seen, hasRoom).Any();

    public bool IsLit(ShopTab tab, TeahouseState house, Func<string, bool> seen, Func<string, bool>? hasRoom = null) =>
        On(tab).Any(i => IsLit(i, house, seen, hasRoom));

    public bool IsAnyLit(TeahouseState house, Func<string, bool> seen, Func<string, bool>? hasRoom = null) => Items.Any(i => IsLit(i, house, seen, hasRoom));
}
