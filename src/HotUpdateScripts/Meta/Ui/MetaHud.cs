using System.Numerics;
using GamePlay.RedDot;
using HotUpdateScripts.Meta.RedDots;
using Lantern;
using Lantern.Assets;
using Lantern.Platform;
using Lantern.UI;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The meta layer's always-visible part, on its own canvas: the coins in a pill at the top, and the
/// round settings and daily-reward buttons on the right edge (or in the game's bottom row,
/// <see cref="JoinBottomRow"/>, or in the lower right corner, <see cref="MoveToLowerRight"/>), each with its
/// caption, the daily one with its red dot.
/// </summary>
public sealed class MetaHud
{
    /// <summary>The canvas order: above the game's own overlays, below the panels.</summary>
    public const int SortingOrder = 20;

    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Color Glass = new(0.05f, 0.04f, 0.12f, 0.6f);

    private readonly Label _coins;

    public MetaHud(MetaArt art, Action openSettings, Action openDaily, Func<string, bool> dotLit)
    {
        Root = DialogKit.NewCanvas("Meta HUD", SortingOrder);
        var canvas = Root.GetComponent<Canvas>()!;

        var pill = DialogKit.Rounded(UiKit.At(canvas, "Coins", Top, new Vector2(0, -84), new Vector2(156, 52)), Glass);
        Coins = pill.SceneObject;
        UiKit.Picture(UiKit.At(pill, "Coin", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40)), art.Coin, DialogKit.Gold);
        _coins = DialogKit.Text(UiKit.At(pill, "Count", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(92, 48)), "0", 30, DialogKit.Ink);
        _coins.Alignment = TextAnchor.MiddleLeft;

        Settings = RoundButton(canvas, art, "Settings", new Vector2(-14, -84), art.Settings, "meta.hud.settings", openSettings);
        Daily = RoundButton(canvas, art, "Daily", new Vector2(-14, -200), art.Coin, "meta.hud.daily", openDaily);
        DailyDot = UiKit.RedDot(Daily, art.RedDot, RedDotBoard.Daily, new Vector2(4, 4), 26);

        // The gather collects the dots below it when it is created, so it comes last.
        Dots = new RedDotBoard(Root.AddComponent<RedDotNodeGather>(), dotLit);
    }

    public SceneObject Root { get; }

    /// <summary>The coins pill.</summary>
    public SceneObject Coins { get; }

    public Button Settings { get; }

    public Button Daily { get; }

    /// <summary>The daily button's red dot.</summary>
    public RedDotNodeMsg DailyDot { get; }

    public RedDotBoard Dots { get; }

    /// <summary>The coin count as shown.</summary>
    public string CoinsText => _coins.Text;

    /// <summary>
    /// Moves the settings and daily buttons from the right edge into a game's row of round buttons along the bottom
    /// (where a play area fills the width, the right edge would hide part of it): centred at <paramref name="daily"/>
    /// and <paramref name="settings"/> from the bottom centre, <paramref name="size"/> across, their captions on a
    /// <paramref name="ribbon"/> over their lower edge like the row's own.
    /// </summary>
    public void JoinBottomRow(Vector2 daily, Vector2 settings, float size, Color ribbon)
    {
        foreach (var (button, position) in new[] { (Daily, daily), (Settings, settings) })
        {
            var rect = button.RectTransform;
            rect.SetAnchors(Bottom, Bottom);
            rect.Pivot = UiKit.Centre;
            rect.SizeDelta = new Vector2(size, size);
            rect.AnchoredPosition = position;
            ((RectTransform)button.Transform.Find("Icon")!).AnchoredPosition = new Vector2(0, 4);
            var caption = (RectTransform)button.Transform.Find("Caption")!;
            caption.SizeDelta = new Vector2(size, 28);
            caption.AnchoredPosition = new Vector2(0, -12);
            var strip = caption.SceneObject.GetComponent<Image>()!;
            strip.Sprite = null;
            strip.Type = ImageType.Simple;
            strip.Color = ribbon;
        }
    }

    /// <summary>
    /// Moves the settings and daily buttons from the top of the right edge side by side into the lower right corner:
    /// where the play fills the sky, the top is where it is won or lost (a lantern about to escape), the bottom where
    /// it only begins.
    /// </summary>
    public void MoveToLowerRight()
    {
        var corner = new Vector2(1, 0);
        foreach (var (button, x) in new[] { (Settings, -14f), (Daily, -112f) })
        {
            var rect = button.RectTransform;
            rect.SetAnchors(corner, corner);
            rect.Pivot = corner;
            rect.AnchoredPosition = new Vector2(x, 40);
        }
    }

    /// <summary>Shows <paramref name="coins"/> and lights the dots by their rules.</summary>
    public void Show(int coins)
    {
        _coins.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Dots.Refresh();
    }

    // A round button with an icon and a caption under it.
    private static Button RoundButton(Canvas canvas, MetaArt art, string name, Vector2 position, Sprite? icon, string key, Action onClick)
    {
        var rect = UiKit.At(canvas, name, TopRight, position, new Vector2(84, 84));
        var face = UiKit.Picture(rect, art.RoundButton, DialogKit.Red);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Clicked.AddListener(onClick);
        UiKit.Picture(DialogKit.Rect(rect.Transform, "Icon", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(50, 50)), icon, DialogKit.Gold).RaycastTarget = false;
        var caption = DialogKit.Rounded(UiKit.At(button, "Caption", new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(84, 28)), Glass);
        caption.RaycastTarget = false;
        UiKit.Localized(DialogKit.Rect(caption.Transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), key, 18, DialogKit.Ink);
        return button;
    }
}
