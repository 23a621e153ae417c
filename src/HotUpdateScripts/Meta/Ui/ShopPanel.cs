using System.Numerics;
using GamePlay.RedDot;
using HotUpdateScripts.Meta.RedDots;
using HotUpdateScripts.Meta.Shop;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The shop on the teahouse's wooden panel: the coins and level, three tabs (<see cref="MultiBtnHelper"/>) for
/// recipes, furniture and decorations, each with its red dot, and under them a vertical view holding the selected
/// tab's paged strip of cards (snapping with <see cref="ScrollTool"/>, handing vertical drags to the outer view with
/// <see cref="ScrollRectDragBubble"/>) and the tab's hint. Each card shows its picture, name, a second line, its price
/// and its state on its button (buy, locked until level N, owned, full). Showing a tab counts as seeing it.
/// </summary>
public sealed class ShopPanel
{
    public const int SortingOrder = 100;

    /// <summary>Cards on one page of a strip.</summary>
    public const int CardsPerPage = 3;

    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 CardSize = new(500, 800);
    private static readonly Vector2 ItemSize = new(136, 290);
    private const float ViewWidth = 444;
    private const float StripHeight = 300;
    private static readonly Color Paper = new(0.99f, 0.93f, 0.8f);
    private static readonly Color Grey = new(0.7f, 0.64f, 0.56f);
    private static readonly Color Price = new(0.8f, 0.45f, 0.05f);

    private readonly TeahouseShop _shop;
    private readonly MetaArt _art;
    private readonly Label _coins;
    private readonly Label _level;
    private readonly Label _page;
    private readonly Label _hint;
    private readonly Button[] _tabs;
    private readonly Strip[] _strips;
    private ShopTab _shown;

    /// <param name="art">The pictures drawn with (the cards' pictures by name).</param>
    /// <param name="shop">What is sold, its states and dots, and what a press on a card's button does.</param>
    public ShopPanel(MetaArt art, TeahouseShop shop)
    {
        _art = art ?? throw new ArgumentNullException(nameof(art));
        _shop = shop ?? throw new ArgumentNullException(nameof(shop));
        Root = DialogKit.NewCanvas("Shop Panel", SortingOrder);
        UiKit.Backdrop(Root);
        var card = UiKit.WoodPanel(Root, art, CardSize);
        UiKit.Localized(DialogKit.FromTop(card, "Title", 60, new Vector2(400, 56)), "meta.shop.title", 36, UiKit.WoodInk);

        UiKit.Picture(UiKit.At(card, "Coin", TopLeft, new Vector2(48, -98), new Vector2(32, 32)), art.Coin, DialogKit.Gold).RaycastTarget = false;
        _coins = DialogKit.Text(UiKit.At(card, "Coins", TopLeft, new Vector2(88, -94), new Vector2(180, 40)), "", 26, Price);
        _coins.Alignment = TextAnchor.MiddleLeft;
        _level = DialogKit.Text(UiKit.At(card, "Level", new Vector2(1, 1), new Vector2(-44, -94), new Vector2(200, 40)), "", 24, UiKit.WoodInk);
        _level.Alignment = TextAnchor.MiddleRight;

        var tabsRect = DialogKit.FromTop(card, "Tabs", 166, new Vector2(444, 52));
        var tabs = tabsRect.SceneObject;
        tabs.SetActive(false);
        _tabs =
        [
            Tab(tabsRect, ShopTab.Recipes, new Vector2(0, 0.5f), "meta.shop.tab.recipes"),
            Tab(tabsRect, ShopTab.Furniture, new Vector2(0.5f, 0.5f), "meta.shop.tab.furniture"),
            Tab(tabsRect, ShopTab.Decorations, new Vector2(1, 0.5f), "meta.shop.tab.decorations"),
        ];
        Tabs = tabs.AddComponent<MultiBtnHelper>();
        Tabs.btnMsgs = _tabs.Select(b => new BtnMsg { btn = b, onSelectSprite = art.TabOn, onUnselectSrpite = art.TabOff }).ToArray();
        Tabs.isHasDefaultSelect = true;
        Tabs.selectActionEvent += chosen =>
        {
            var index = Array.FindIndex(_tabs, b => b.SceneObject == chosen);
            if (index >= 0)
                ShowTab((ShopTab)index);
        };

        // The outer view: the strip, its page, the hint and the level line, scrolled up and down.
        var viewRect = DialogKit.FromTop(card, "List", 445, new Vector2(ViewWidth, 470));
        viewRect.SceneObject.AddComponent<Image>().Color = new Color(0.5f, 0.3f, 0.12f, 0.1f);
        viewRect.SceneObject.AddComponent<RectMask>();
        List = viewRect.SceneObject.AddComponent<ScrollView>();
        List.Horizontal = false;
        List.MovementType = ScrollMovementType.Clamped;
        List.Content = DialogKit.Rect(viewRect.Transform, "Column", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(ViewWidth, 600));
        List.Content.Pivot = new Vector2(0.5f, 1);
        List.Content.AnchoredPosition = Vector2.Zero;
        _strips = Enum.GetValues<ShopTab>().Select(tab => NewStrip(List, tab)).ToArray();
        _page = DialogKit.Text(DialogKit.FromTop(List.Content, "Page", StripHeight + 26, new Vector2(300, 32)), "", 22, UiKit.WoodHint);
        var rule = DialogKit.FromTop(List.Content, "Rule", StripHeight + 52, new Vector2(380, 2)).SceneObject.AddComponent<Image>();
        rule.Color = UiKit.WoodHint.WithAlpha(0.5f);
        rule.RaycastTarget = false;
        _hint = DialogKit.Text(DialogKit.FromTop(List.Content, "Hint", StripHeight + 130, new Vector2(400, 140)), "", 24, UiKit.WoodInk);
        _hint.Wrap = true;

        Close = UiKit.Button(DialogKit.FromTop(card, "Close", 730, new Vector2(300, 60)), UiKit.Wood, "meta.close", Hide);

        // The gather collects the dots below it when it is created, so it comes last.
        Dots = new RedDotBoard(Root.AddComponent<RedDotNodeGather>(), DotLit);
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    public MultiBtnHelper Tabs { get; }

    /// <summary>The outer, vertical view.</summary>
    public ScrollView List { get; }

    public Button Close { get; }

    /// <summary>The tabs' and the cards' red dots.</summary>
    public RedDotBoard Dots { get; }

    public bool IsShown => Root.ActiveSelf;

    /// <summary>The tab shown.</summary>
    public ShopTab Shown => _shown;

    /// <summary>The paged strip of a tab.</summary>
    public ScrollView StripOf(ShopTab tab) => _strips[(int)tab].View;

    /// <summary>The snapping of a tab's strip.</summary>
    public ScrollTool PagesOf(ShopTab tab) => _strips[(int)tab].Pages;

    /// <summary>The button of an item's card.</summary>
    public Button ButtonOf(ShopItem item) => _strips[(int)item.Tab].Cards[item].Button;

    /// <summary>The texts of an item's card, top to bottom.</summary>
    public IReadOnlyList<string> TextsOf(ShopItem item) =>
        _strips[(int)item.Tab].Cards[item].Root.GetComponentsInChildren<Label>(includeInactive: false).Select(l => l.Text).ToList();

    /// <summary>Opens the shop on <paramref name="tab"/>.</summary>
    public void Show(ShopTab tab = ShopTab.Recipes)
    {
        Tabs.defaultSelectIndex = (int)tab;
        Root.SetActive(true);
        // The tabs wake with the panel and select the default one, which shows it.
        Tabs.SceneObject.SetActive(true);
        ShowTab(tab);
    }

    public void Hide() => Root.SetActive(false);

    /// <summary>Writes what changes with the coins, the level, the language and the purchases; the shown tab counts as seen again.</summary>
    public void Refresh()
    {
        var house = _shop.House;
        _coins.Text = UiKit.Format("meta.shop.coins", house.Coins);
        _level.Text = UiKit.Format("meta.shop.level", house.Level);
        _hint.Text = Localization.GetString("meta.shop.hint." + _shown.ToString().ToLowerInvariant());
        foreach (var strip in _strips)
        {
            foreach (var (item, card) in strip.Cards)
                ShowCard(item, card);
        }
        ShowPage();
        if (IsShown)
            _shop.See(_shown);
        Dots.Refresh();
    }

    private void ShowTab(ShopTab tab)
    {
        _shown = tab;
        for (var i = 0; i < _strips.Length; i++)
        {
            var strip = _strips[i];
            var shown = i == (int)tab;
            if (strip.View.SceneObject.ActiveSelf == shown)
                continue;
            strip.View.SceneObject.SetActive(shown);
            if (shown)
                strip.View.HorizontalNormalizedPosition = 0;
        }
        List.VerticalNormalizedPosition = 1;
        Refresh();
    }

    private void ShowPage()
    {
        var strip = _strips[(int)_shown];
        var pages = strip.Pages.pangeCount;
        var page = pages > 1 ? (int)MathF.Round(strip.View.HorizontalNormalizedPosition * (pages - 1)) : 0;
        _page.Text = pages > 1 ? $"{Math.Clamp(page, 0, pages - 1) + 1} / {pages}" : "";
    }

    private void ShowCard(ShopItem item, Card card)
    {
        var state = _shop.StateOf(item);
        card.Name.Text = Localization.GetString(item.NameKey);
        card.Detail.Text = UiKit.Format(item.Detail.Key, item.Detail.Value);
        card.Price.Text = item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A dish of the first menu costs nothing and shows no price.
        card.Price.SceneObject.SetActive(item.Price > 0);
        card.Coin.SceneObject.SetActive(item.Price > 0);
        card.Label.Text = state switch
        {
            ShopItemState.Locked => UiKit.Format("meta.shop.lockedShort", item.UnlockLevel),
            ShopItemState.Owned => Localization.GetString("meta.shop.owned"),
            ShopItemState.Full => Localization.GetString("meta.shop.full"),
            _ => Localization.GetString("meta.shop.buy"),
        };
        var affordable = _shop.House.Coins >= item.Price;
        card.Face.Color = state switch
        {
            ShopItemState.Buy => affordable ? DialogKit.Red : UiKit.Wood,
            ShopItemState.Owned => UiKit.Green,
            _ => Grey,
        };
        card.Picture.Color = state == ShopItemState.Locked ? new Color(0.45f, 0.42f, 0.4f) : Color.White;
    }

    private bool DotLit(string key)
    {
        foreach (var strip in _strips)
        {
            foreach (var item in strip.Cards.Keys)
            {
                if (key == ItemDotKey(item))
                    return _shop.IsLit(item);
            }
        }
        return _shop.IsDotLit(key);
    }

    private static string ItemDotKey(ShopItem item) => TeahouseShop.TabDotKey(item.Tab) + "." + item.Id;

    private Button Tab(RectTransform group, ShopTab tab, Vector2 anchor, string key)
    {
        var rect = UiKit.At(group, tab.ToString(), anchor, Vector2.Zero, new Vector2(140, 52));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = _art.TabOff;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        UiKit.Localized(DialogKit.Rect(rect.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(0, 2), Vector2.Zero), key, 24, DialogKit.Ink);
        UiKit.RedDot(button, _art.RedDot, TeahouseShop.TabDotKey(tab), new Vector2(6, 6), 24);
        return button;
    }

    // A tab's strip: cards in pages of three, a page wide each, snapping page by page.
    private Strip NewStrip(ScrollView outer, ShopTab tab)
    {
        var items = _shop.Catalog.On(tab).ToList();
        var pages = Math.Max(1, (items.Count + CardsPerPage - 1) / CardsPerPage);
        var rect = DialogKit.Rect(outer.Content!.Transform, tab + " Strip", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -StripHeight / 2), new Vector2(ViewWidth, StripHeight));
        var obj = rect.SceneObject;
        obj.SetActive(false);
        // A clear picture catches the drags between the cards.
        obj.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        obj.AddComponent<RectMask>();
        var view = obj.AddComponent<ScrollView>();
        view.Vertical = false;
        view.Inertia = false;
        view.Content = DialogKit.Rect(rect.Transform, "Cards", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ViewWidth * pages, StripHeight));
        view.Content.Pivot = new Vector2(0, 0.5f);
        view.Content.AnchoredPosition = Vector2.Zero;
        var pagesTool = obj.AddComponent<ScrollTool>();
        pagesTool.scrollRect = view;
        pagesTool.pangeCount = pages;
        pagesTool.dragSucessRate = 0.2f;
        var bubble = obj.AddComponent<ScrollRectDragBubble>();
        bubble.parentScrollRect = outer;
        view.ValueChanged.AddListener(_ => ShowPage());

        var gap = (ViewWidth - CardsPerPage * ItemSize.X) / (CardsPerPage + 1);
        var cards = new Dictionary<ShopItem, Card>();
        for (var i = 0; i < items.Count; i++)
        {
            var x = i / CardsPerPage * ViewWidth + gap + i % CardsPerPage * (ItemSize.X + gap);
            cards[items[i]] = NewCard(view.Content, items[i], x);
        }
        return new Strip(view, pagesTool, cards);
    }

    private Card NewCard(RectTransform strip, ShopItem item, float x)
    {
        var rect = UiKit.At(strip, item.Id, new Vector2(0, 0.5f), new Vector2(x, 0), ItemSize);
        var back = DialogKit.Rounded(rect, Paper);
        back.RaycastTarget = false;
        var sprite = _art.Named(item.Picture);
        var box = new Vector2(100, 100);
        // The picture keeps its shape inside the box.
        var size = sprite is { Rect: var r } && r.Width > 0 && r.Height > 0 ? new Vector2(r.Width, r.Height) * MathF.Min(box.X / r.Width, box.Y / r.Height) : box;
        var picture = UiKit.Picture(DialogKit.FromTop(back, "Picture", 66, size), sprite, Grey);
        picture.RaycastTarget = false;
        var name = DialogKit.Text(DialogKit.FromTop(back, "Name", 136, new Vector2(ItemSize.X - 8, 34)), "", 22, UiKit.WoodInk);
        var detail = DialogKit.Text(DialogKit.FromTop(back, "Detail", 166, new Vector2(ItemSize.X - 8, 28)), "", 18, UiKit.WoodHint);
        var coin = UiKit.Picture(UiKit.At(back, "Coin", new Vector2(0.5f, 1), new Vector2(-20, -186), new Vector2(26, 26)), _art.Coin, DialogKit.Gold);
        coin.RaycastTarget = false;
        var price = DialogKit.Text(UiKit.At(back, "Price", new Vector2(0.5f, 1), new Vector2(33, -184), new Vector2(70, 30)), "", 24, Price);
        price.Alignment = TextAnchor.MiddleLeft;
        var button = DialogKit.Button(DialogKit.FromTop(back, "Action", 250, new Vector2(ItemSize.X - 20, 50)), DialogKit.Red, "");
        var label = UiKit.LabelOf(button);
        label.FontSize = 22;
        button.Clicked.AddListener(() => _shop.Buy(item));
        UiKit.RedDot(back, _art.RedDot, ItemDotKey(item), new Vector2(4, 4), 24);
        return new Card(rect.SceneObject, picture, name, detail, coin, price, button, (Image)button.TargetGraphic!, label);
    }

    private sealed record Strip(ScrollView View, ScrollTool Pages, Dictionary<ShopItem, Card> Cards);

    private sealed record Card(SceneObject Root, Image Picture, Label Name, Label Detail, Image Coin, Label Price, Button Button, Image Face, Label Label);
}
