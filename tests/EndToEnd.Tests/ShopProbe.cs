/*
 * Reaches the shop panel's cards, tabs, strips and dots by reflection, so tests need no
 * compile-time reference to its types. Item turns an id into a catalog entry, TabValue turns a tab
 * name into the panel's own value, and Call passes either to a panel method. The panel and shop
 * are fetched once, so a probe serves one built meta layer and a rebuilt one needs a new probe.
 */
using System.Collections;
using GamePlay.Tool;
using Lantern;
using Lantern.Scripting;
using Lantern.UI;

namespace EndToEnd.Tests;

/// <summary>The hot shop panel (<c>ShopPanel</c>) and its shop, read by member name.</summary>
internal sealed class ShopProbe(MetaLayer meta)
{
    private readonly object _panel = meta.Part("ShopView");
    private readonly object _shop = meta.Part("Shop");

    public string Shown => MemberAccess.GetValue(_panel, "Shown")!.ToString()!;

    public SceneObject Root => meta.Root("ShopView");

    public Button Close => (Button)MemberAccess.GetValue(_panel, "Close")!;

    public Button Tab(int index) => meta.Member<MultiBtnHelper>("ShopView", "Tabs").GetBtnMsgs()[index].btn!;

    public bool Dot(string key)
    {
        var dots = MemberAccess.GetValue(_panel, "Dots")!;
        return (bool)dots.GetType().GetMethod("IsShown")!.Invoke(dots, [key])!;
    }

    /// <summary>The texts of an item's card, top to bottom.</summary>
    public List<string> Texts(string id) => ((IEnumerable<string>)Call("TextsOf", Item(id))).ToList();

    /// <summary>The button of an item's card.</summary>
    public Button Buy(string id) => (Button)Call("ButtonOf", Item(id));

    public ScrollView Strip(string tab) => (ScrollView)Call("StripOf", TabValue(tab));

    public ScrollTool Pages(string tab) => (ScrollTool)Call("PagesOf", TabValue(tab));

    /// <summary>
    /// Single throws when the id is missing from the catalog or appears twice.
    /// </summary>
    private object Item(string id) =>
        ((IEnumerable)MemberAccess.GetValue(MemberAccess.GetValue(_shop, "Catalog")!, "Items")!).Cast<object>().Single(i => (string)MemberAccess.GetValue(i, "Id")! == id);

    /// <summary>
    /// The tab value is borrowed from an item known to be on that tab; a name other than "Recipes"
    /// or "Furniture" gives the plant's tab.
    /// </summary>
    private object TabValue(string tab) => MemberAccess.GetValue(Item(tab switch { "Recipes" => "tangyuan", "Furniture" => "table", _ => "plant" }), "Tab")!;

    private object Call(string method, object arg) => _panel.GetType().GetMethod(method)!.Invoke(_panel, [arg])!;
}
