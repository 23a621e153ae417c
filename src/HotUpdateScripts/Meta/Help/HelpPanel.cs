using System.Globalization;
using System.Numerics;
using GamePlay.Guid;
using HotUpdateScripts.Meta.Ui;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Help;

/// <summary>
/// The illustrated help: a wooden card that pages through the teahouse's help pages (guests, cooking,
/// serving, the shop, the festival) with <see cref="Helper"/>, each a picture, a heading and a text from
/// the localisation table, with previous and next buttons (wrapping round), the page counter and a close
/// button. Opening it starts at the first page.
/// </summary>
public sealed class HelpPanel
{
    /// <summary>Above the settings it is opened from.</summary>
    public const int SortingOrder = 110;

    /// <summary>The pages in order: the picture's name in the art folder and the key of its heading ("key") and text ("key.text").</summary>
    public static readonly (string Picture, string Key)[] Pages =
    [
        ("help_guests", "meta.help.guests"),
        ("help_cooking", "meta.help.cooking"),
        ("help_serving", "meta.help.serving"),
        ("help_shop", "meta.help.shop"),
        ("help_festival", "meta.help.festival"),
    ];

    private static readonly Vector2 CardSize = new(460, 700);
    private static readonly Color Mat = new(0.36f, 0.21f, 0.09f, 0.18f);

    private readonly Label _heading;
    private readonly Label _text;
    private readonly Label _count;

    public HelpPanel(MetaArt art)
    {
        Root = DialogKit.NewCanvas("Help Panel", SortingOrder);
        UiKit.Backdrop(Root);
        var card = UiKit.WoodPanel(Root, art, CardSize);
        UiKit.Localized(DialogKit.FromTop(card, "Title", 62, new Vector2(380, 56)), "meta.help.title", 36, UiKit.WoodInk);

        DialogKit.Rounded(DialogKit.FromTop(card, "Picture Mat", 226, new Vector2(412, 252)), Mat).RaycastTarget = false;
        var picture = DialogKit.FromTop(card, "Picture", 226, new Vector2(400, 240)).SceneObject.AddComponent<Image>();
        picture.Color = Color.White;
        picture.RaycastTarget = false;
        _heading = DialogKit.Text(DialogKit.FromTop(card, "Heading", 382, new Vector2(400, 44)), "", 30, DialogKit.Red);
        _text = DialogKit.Text(DialogKit.FromTop(card, "Text", 470, new Vector2(392, 120)), "", 23, UiKit.WoodInk);
        _text.Wrap = true;

        var row = DialogKit.FromTop(card, "Paging", 574, new Vector2(392, 60));
        // The viewer below wires the paging buttons itself while it is awake.
        Previous = PageButton(row, "Previous", new Vector2(0, 0.5f), UiKit.Wood, "meta.help.previous");
        Next = PageButton(row, "Next", new Vector2(1, 0.5f), DialogKit.Red, "meta.help.next");
        var number = DialogKit.Text(UiKit.At(row, "Page", UiKit.Centre, new Vector2(-40, 0), new Vector2(60, 50)), "1", 30, UiKit.WoodInk);
        number.Alignment = TextAnchor.MiddleRight;
        _count = DialogKit.Text(UiKit.At(row, "Count", UiKit.Centre, new Vector2(30, 0), new Vector2(64, 50)), "", 30, UiKit.WoodHint);
        _count.Alignment = TextAnchor.MiddleLeft;
        Close = UiKit.Button(DialogKit.FromTop(card, "Close", 642, new Vector2(340, 60)), UiKit.Wood, "meta.close", Hide);

        // The viewer wakes with the panel: wired to the buttons, on its first page.
        var viewer = card.SceneObject.AddComponent<Helper>();
        viewer.helpSprite = Pages.Select(page => art.Help(page.Picture)!).ToArray();
        viewer.mainImage = picture;
        viewer.leftBtn = Previous;
        viewer.rightBtn = Next;
        viewer.pageNum = number;
        viewer.pageShown += ShowText;
        Viewer = viewer;
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    public Helper Viewer { get; }

    public Button Previous { get; }

    public Button Next { get; }

    public Button Close { get; }

    public bool IsShown => Root.ActiveSelf;

    /// <summary>The page shown (0-based).</summary>
    public int Page => Viewer.index;

    /// <summary>The heading, the text and the counter ("2 / 5") as shown.</summary>
    public string HeadingText => _heading.Text;

    public string BodyText => _text.Text;

    public string CounterText => (Viewer.pageNum?.Text ?? "") + " " + _count.Text;

    /// <summary>Opens the help on its first page.</summary>
    public void Show() => Root.SetActive(true);

    public void Hide() => Root.SetActive(false);

    /// <summary>Writes the page's texts again in the current language.</summary>
    public void RefreshTexts() => ShowText(Viewer.index);

    private static Button PageButton(RectTransform row, string name, Vector2 anchor, Color color, string key)
    {
        var button = DialogKit.Button(UiKit.At(row, name, anchor, Vector2.Zero, new Vector2(128, 56)), color, "");
        UiKit.Localize(UiKit.LabelOf(button), key);
        return button;
    }

    private void ShowText(int index)
    {
        var key = Pages[index].Key;
        _heading.Text = Localization.GetString(key);
        _text.Text = Localization.GetString(key + ".text");
        _count.Text = "/ " + Pages.Length.ToString(CultureInfo.InvariantCulture);
    }
}
