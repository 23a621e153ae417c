/*
 * Checks the shop's catalogue against tables loaded by ContentTables. One test pins the order of
 * ids on the shelves and a few item fields. The other sets up a house with a given level, coins
 * and number of tables, then asks the catalogue's static functions for one item's state and
 * red-dot keys. Items come from the tables and progress from the house, so a case varies only the
 * item and the house. A changed price, unlock level or shelf order in the tables can fail these
 * tests.
 */
using HotUpdateScripts.Meta.Shop;
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;

namespace Teahouse.Tests;

/// <summary>What the shop shows from the shipped tables: its shelves, each item's state, and when an item's red dot shows.</summary>
public sealed class ShopCatalogTests
{
    private readonly TeahouseTables _tables = ContentTables.Load();

    [Fact]
    public void The_shelves_hold_every_dish_the_tables_for_sale_and_the_decorations_in_the_order_of_their_level_and_price()
    {
        var catalog = new ShopCatalog(_tables);

        Assert.Equal(["tea", "dumpling", "tangyuan", "noodles", "mooncake"], catalog.On(ShopTab.Recipes).Select(i => i.Id));
        Assert.Equal(["table", "table_four"], catalog.On(ShopTab.Furniture).Select(i => i.Id));
        Assert.Equal(["plant", "lantern"], catalog.On(ShopTab.Decorations).Select(i => i.Id));
        Assert.Equal(("dish_noodles", 1500, 3), (catalog.Item(ShopTab.Recipes, "noodles").Picture, catalog.Item(ShopTab.Recipes, "noodles").Price, catalog.Item(ShopTab.Recipes, "noodles").UnlockLevel));
        Assert.Equal(("meta.shop.seats", 2), catalog.Item(ShopTab.Furniture, "table").Detail);
        Assert.Equal(("meta.shop.seats", 4), catalog.Item(ShopTab.Furniture, "table_four").Detail);
        Assert.Throws<KeyNotFoundException>(() => catalog.Item(ShopTab.Furniture, "counter"));
    }

    /// <summary>
    /// The rows at 119 and 120 coins sit on either side of the table's price: having exactly the
    /// price is enough to light the dot. With eight tables standing the same 120 coins give Full
    /// and no key.
    /// </summary>
    [Theory]
    // item, level, coins, tables standing: the state, and the seen keys that keep its dot lit
    [InlineData("tangyuan", 1, 500, 0, ShopItemState.Locked, "")]
    [InlineData("tangyuan", 2, 10, 0, ShopItemState.Buy, "new")]
    [InlineData("tangyuan", 2, 400, 0, ShopItemState.Buy, "new affordable")]
    [InlineData("tea", 1, 500, 0, ShopItemState.Owned, "")]
    [InlineData("table", 1, 119, 0, ShopItemState.Buy, "")]
    [InlineData("table", 1, 120, 0, ShopItemState.Buy, "affordable")]
    [InlineData("table", 1, 120, 8, ShopItemState.Full, "")]
    public void An_items_state_and_its_red_dot_follow_the_level_the_coins_and_what_stands(string id, int level, int coins, int tables, ShopItemState state, string unseen)
    {
        var catalog = new ShopCatalog(_tables);
        var item = catalog.Items.Single(i => i.Id == id);
        var house = TeahouseState.New(_tables);
        house.Level = level;
        house.Coins = coins;
        // Tables a new house may start with are taken out, so the number standing is exactly the
        // row's value.
        house.Furniture.RemoveAll(f => f.Furniture == "table");
        for (var i = 0; i < tables; i++)
            house.Furniture.Add(new PlacedFurniture { Furniture = "table", Col = i, Row = 3 });

        Assert.Equal(state, ShopCatalog.StateOf(item, house));
        // Nothing counts as seen here, so every key that can light the dot comes back. ToList
        // fixes the keys before the coins change below.
        var keys = ShopCatalog.Unseen(item, house, _ => false).ToList();
        Assert.Equal(unseen.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => k == "new" ? item.NewKey : item.AffordableKey), keys);
        // Seen, the dot stays off; an item seen while new but unaffordable lights again once it is affordable.
        Assert.False(ShopCatalog.IsLit(item, house, keys.Contains));
        // Reached by tangyuan at level 2 with 10 coins. Raising the coins to exactly the price
        // adds the affordable key, while the new key stays filtered out as seen.
        if (keys.SequenceEqual([item.NewKey]))
        {
            house.Coins = item.Price;
            Assert.Equal([item.AffordableKey], ShopCatalog.Unseen(item, house, keys.Contains));
        }
    }
}
