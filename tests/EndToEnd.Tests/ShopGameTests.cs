/*
 * Plays the shop through clicks and drags in a headless world and compares the panel's texts and
 * dots with the house behind it. Each world must enter its game scene and have its meta layer
 * built before a ShopProbe is made, because the probe fetches its parts on construction. The long
 * test follows one coin balance through rewards, purchases and a refusal, then hands the text of
 * save.json to a second world. The other test checks how a drag is shared between a card strip and
 * the list around it. Count and Tables read the house afresh on each call, so before and after can
 * be compared.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using GamePlay.Tool;
using Lantern;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.EngineTaps;
using static EndToEnd.Tests.NoticeTaps;

namespace EndToEnd.Tests;

/// <summary>
/// The teahouse's shop as the player gets it: the real content packed, the hot start run headless, the HUD's shop
/// button, the tabs, the cards and the message box pressed between fixed frames; then a second start on the save.
/// </summary>
public sealed class ShopGameTests
{
    [Fact]
    public void Purchases_place_a_table_with_its_seats_and_put_a_dish_on_the_menu_and_the_red_dots_stay_seen_after_a_restart()
    {
        // Declared outside the first world's block because the second world starts from it.
        string save;
        using (var world = new DevelopmentWorld())
        {
            world.EnterGameScene();
            var meta = MetaLayer.Built(world, "the meta layer is built");
            var shop = new ShopProbe(meta);
            Assert.Equal(120, meta.Coins);

            // 120 coins: the table (120) is affordable, the plant (1000) is not, the tangyuan waits for level 2.
            Assert.True(meta.ShopDotShown, "the shop button's dot is lit for the affordable table");
            Click(meta.ShopButton);
            Assert.True(meta.PanelShown("ShopView"));
            Assert.Equal("Recipes", shop.Shown);
            Assert.Equal(["汤圆", "每份赚 14", "400", "2级解锁"], shop.Texts("tangyuan"));
            Assert.False(shop.Dot("shop.recipes"));
            Assert.True(shop.Dot("shop.furniture"));
            Assert.True(shop.Dot("shop.furniture.table"));
            Assert.False(shop.Dot("shop.decorations"));
            Click(shop.Tab(1));
            Assert.Equal("Furniture", shop.Shown);
            Assert.False(shop.Dot("shop.furniture"), "the tab's dot goes once it is seen");
            // The recipes and decorations dots were already off, so clearing the furniture dot
            // clears the shop button's as well.
            Assert.False(meta.ShopDotShown);

            // The daily reward makes nothing else affordable: the dot stays off.
            Click(shop.Close);
            Click(meta.HudButton("Daily"));
            Click(meta.PanelButton("DailyPanel", "Claim"));
            CloseNotice();
            Click(meta.PanelButton("DailyPanel", "Close"));
            // The reward pays 100, so 120 + 100 = 220, still below the tangyuan's 400 and the
            // plant's 1000.
            Assert.Equal(220, meta.Coins);
            Assert.False(meta.ShopDotShown);
            Click(meta.ShopButton);
            Click(shop.Tab(1));

            var house = meta.House;
            // Starting counts, so that the later checks test differences and do not depend on how
            // the house is furnished at first.
            var seats = Count(house, "Seats");
            var tables = Tables(house).Count;
            Click(shop.Buy("table"));
            // This reference is kept for the later purchases too, so the test relies on the
            // message box being one reused instance.
            var box = MessageBox.Instance!;
            Assert.Equal("花费 120 金币购买？", box.title!.Text);
            Click(box.cancelBtn!.RectTransform);
            // Cancelling must leave coins, seats and tables as they were.
            Assert.Equal((220, seats, tables), (meta.Coins, Count(house, "Seats"), Tables(house).Count));
            Click(shop.Buy("table"));
            Click(box.confirmBtn!.RectTransform);
            Assert.Equal("购买成功：茶桌", NoticeText());
            CloseNotice();
            // One table costs 120 and brings two seats: 220 - 120 = 100 coins.
            Assert.Equal((100, seats + 2, tables + 1), (meta.Coins, Count(house, "Seats"), Tables(house).Count));

            // The new table is drawn at once, blocks its cell for walking, and no guest's way runs through it.
            var placed = Tables(house)[^1];
            // The last table in the list is taken as the new one, which holds as long as a
            // purchase is appended to the furniture.
            var (col, row) = ((int)MemberAccess.GetValue(placed, "Col")!, (int)MemberAccess.GetValue(placed, "Row")!);
            var room = MemberAccess.GetValue(meta.Teahouse, "Room")!;
            var drawn = (SceneObject)room.GetType().GetMethod("ObjectOf")!.Invoke(room, [placed])!;
            Assert.True(drawn.ActiveInHierarchy);
            var grid = (Pathfinding.Map)MemberAccess.GetValue(MemberAccess.GetValue(house, "Grid")!, "Map")!;
            // The map is indexed row first, the reverse of the (col, row) order used in the tuples
            // here.
            Assert.False(grid.mapCells[row][col].isWalkable, $"the table's cell ({col}, {row}) is walkable");
            foreach (var guest in ((IEnumerable)MemberAccess.GetValue(house, "Customers")!).Cast<object>())
            {
                // Cells become plain tuples so that the check below compares them by value.
                var ahead = ((IEnumerable)MemberAccess.GetValue(guest, "RouteAhead")!).Cast<object>()
                    .Select(c => ((int)MemberAccess.GetValue(c, "Col")!, (int)MemberAccess.GetValue(c, "Row")!));
                Assert.DoesNotContain((col, row), ahead);
            }

            // A piece moved in the house is drawn at its new cell at once.
            var plant = ((IEnumerable)MemberAccess.GetValue(MemberAccess.GetValue(house, "State")!, "Furniture")!).Cast<object>()
                .First(f => (string)MemberAccess.GetValue(f, "Furniture")! == "plant");
            var (fromCol, fromRow) = ((int)MemberAccess.GetValue(plant, "Col")!, (int)MemberAccess.GetValue(plant, "Row")!);
            // The house itself names a free cell for a plant, so the move below has a target it
            // should accept.
            var free = house.GetType().GetMethod("FreeSpot")!.Invoke(house, ["plant"])!;
            var (toCol, toRow) = ((int)MemberAccess.GetValue(free, "Col")!, (int)MemberAccess.GetValue(free, "Row")!);
            var plantObject = (SceneObject)room.GetType().GetMethod("ObjectOf")!.Invoke(room, [plant])!;
            // Taken before the move, since the same scene object is expected to shift rather than
            // be replaced.
            var from = plantObject.Transform.Position;
            Assert.True((bool)house.GetType().GetMethod("MoveFurniture")!.Invoke(house, [plant, toCol, toRow])!);
            var moved = plantObject.Transform.Position - from;
            Assert.Equal(toCol - fromCol, moved.X, 3);
            // One cell is one world unit, but rows count downwards while Y grows upwards, hence
            // the swapped order: from row 5 to row 3, Y rises by 2.
            Assert.Equal(fromRow - toRow, moved.Y, 3);

            // Short of coins: told so, nothing taken.
            Click(shop.Buy("table"));
            // With 100 coins against a price of 120, the confirmation box must not open at all;
            // the notice is the whole answer.
            Assert.False(box.SceneObject.ActiveSelf);
            Assert.Equal("金币不足", NoticeText());
            CloseNotice();
            Assert.Equal((100, tables + 1), (meta.Coins, Tables(house).Count));

            // Level 2 brings the tangyuan: its dot lights as new; bought, it is on the menu and guests order it.
            var state = MemberAccess.GetValue(house, "State")!;
            // Fame and coins are given directly instead of being earned by play. The balance
            // becomes 100 + 400 = 500, so paying 400 for the tangyuan leaves the 100 checked
            // further down.
            state.GetType().GetMethod("AddFame")!.Invoke(state, [30, MemberAccess.GetValue(house, "Tables")]);
            meta.Profile.GetType().GetMethod("AddCoins")!.Invoke(meta.Profile, [400]);
            Assert.True(shop.Dot("shop.recipes"), "the tangyuan came with level 2");
            Click(shop.Tab(0));
            Assert.False(shop.Dot("shop.recipes"));
            Assert.Equal(["汤圆", "每份赚 14", "400", "购买"], shop.Texts("tangyuan"));
            Click(shop.Buy("tangyuan"));
            Click(box.confirmBtn!.RectTransform);
            // The purchase's notice lies over the shop: a press on the shop's close meets the notice's backdrop and
            // closes the notice only.
            Assert.Equal("购买成功：汤圆", NoticeText());
            Click(shop.Close);
            Assert.Equal("(no notice shown)", NoticeText());
            Assert.True(shop.Root.ActiveSelf, "the shop closed under the purchase's notice");
            Assert.Equal(100, meta.Coins);
            Assert.Contains("tangyuan", (IEnumerable<string>)MemberAccess.GetValue(state, "UnlockedRecipes")!);
            // The card's state is its last text, so it is read from the end: it went from locked
            // to buyable and is now owned.
            Assert.Equal("已拥有", shop.Texts("tangyuan")[^1]);
            // Both remaining tabs are opened because level 2 put new pieces on each, and a dot
            // goes out when its tab is seen.
            Click(shop.Tab(1));
            Click(shop.Tab(2));
            Assert.False(meta.ShopDotShown, "the big table and the lantern of level 2 were seen too");
            Click(shop.Close);
            world.RunUntil(() => ((IEnumerable)MemberAccess.GetValue(house, "Customers")!).Cast<object>()
                .Any(c => (string)MemberAccess.GetValue(MemberAccess.GetValue(c, "Order")!, "Id")! == "tangyuan"), "a guest orders tangyuan");
            Step(2);
            // Read while the first world still exists, as its folder belongs to it.
            save = File.ReadAllText(Path.Combine(world.Persistent, "save.json"));
            world.AssertNoProblems();
        }

        // The next start reads the save: the tables stand (drawn, with their seats), the dish is on the menu, the dots stay off.
        var saved = JsonNode.Parse(save)!;
        Assert.Contains("tangyuan", saved["teahouse"]!["UnlockedRecipes"]!.AsArray().Select(r => (string)r!));
        using (var world = new DevelopmentWorld())
        {
            // The save has to be in place before the game scene is entered, or the start would not
            // find it.
            File.WriteAllText(Path.Combine(world.Persistent, "save.json"), save);
            world.EnterGameScene();
            var meta = MetaLayer.Built(world, "the meta layer is built again");
            var house = meta.House;
            var tables = Tables(house);
            Assert.Equal(saved["teahouse"]!["Furniture"]!.AsArray().Count(f => (string)f!["Furniture"]! == "table"), tables.Count);
            // Holds because two-seat tables are the sole seating in this save; a larger table
            // would break the factor of 2.
            Assert.Equal(tables.Count * 2, Count(house, "Seats"));
            var room = MemberAccess.GetValue(meta.Teahouse, "Room")!;
            Assert.All(tables, t => Assert.NotNull(room.GetType().GetMethod("ObjectOf")!.Invoke(room, [t])));
            Assert.Equal(saved["teahouse"]!["Coins"]!.GetValue<int>(), meta.Coins);
            Assert.False(meta.ShopDotShown, "what was seen before the restart stays seen");
            var shop = new ShopProbe(meta);
            Click(meta.ShopButton);
            Assert.Equal("已拥有", shop.Texts("tangyuan")[^1]);
            Assert.False(shop.Dot("shop.furniture") || shop.Dot("shop.decorations"));
            world.AssertNoProblems();
        }
    }

    [Fact]
    public void A_vertical_drag_on_a_strip_scrolls_the_outer_list_and_a_sideways_one_snaps_to_the_next_page()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");
        var shop = new ShopProbe(meta);
        Click(meta.ShopButton);
        var strip = shop.Strip("Recipes");
        var pages = shop.Pages("Recipes");
        var outer = meta.Member<ScrollView>("ShopView", "List");
        Assert.Equal(2, pages.pangeCount);

        var centre = Centre(strip.ViewRect);
        Drag(centre, centre + new Vector2(-200, 0));
        // The strip is disabled while it snaps to a page, so its being enabled again marks the end
        // of the movement.
        world.RunUntil(() => strip.Enabled, "the strip's snap ends");
        Assert.Equal(1, pages.currentPage);
        // With two pages, page index 1 is the far end of the strip, which is position 1.
        Assert.Equal(1f, strip.HorizontalNormalizedPosition, 3);
        Assert.Contains("2 / 2", meta.Texts("ShopView"));

        var before = outer.Content!.AnchoredPosition.Y;
        // The drag is mostly vertical, 90 against 4 sideways, so the outer list should take it
        // although it starts on the strip. Asking for more than 40 leaves room for movement lost
        // before scrolling begins.
        Drag(centre, centre + new Vector2(4, 90));
        Assert.True(outer.Content.AnchoredPosition.Y > before + 40, $"the outer list did not scroll: {before} → {outer.Content.AnchoredPosition.Y}");
        world.RunUntil(() => strip.Enabled, "the strip's snap ends");
        // The slight sideways drift must not have turned the page.
        Assert.Equal(1, pages.currentPage);
        world.AssertNoProblems();
    }

    private static int Count(object house, string member) => ((IEnumerable)MemberAccess.GetValue(house, member)!).Cast<object>().Count();

    /// <summary>
    /// The id is matched exactly, so a "table_four" is not counted.
    /// </summary>
    private static List<object> Tables(object house) =>
        ((IEnumerable)MemberAccess.GetValue(MemberAccess.GetValue(house, "State")!, "Furniture")!).Cast<object>()
            .Where(f => (string)MemberAccess.GetValue(f, "Furniture")! == "table").ToList();
}
