using System.Numerics;
using GamePlay.RedDot;
using HotUpdateScripts.Meta.RedDots;
using Lantern;
using Lantern.Platform;
using Lantern.UI;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The meta layer's always-visible part, on its own canvas: the coins in a pill at the top, and the
/// round settings and daily-reward buttons on the right edge, the latter with its red dot.
/// </summary>
public sealed class MetaHud
{
    /// <summary>The canvas order: above the game's own overlays, below the panels.</summary>
    public const int SortingOrder = 20;

    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Top = new(0.5f, 1);

    private readonly Label _coins;

    public MetaHud(Action openSettings, Action openDaily, Func<string, bool> dotLit)
    {
        Root = DialogKit.NewCanvas("Meta HUD", SortingOrder);
        var canvas = Root.GetComponent<Canvas>()!;

        var pill = DialogKit.Rounded(UiKit.At(canvas, "Coins", Top, new Vector2(0, -84), new Vector2(176, 52)), DialogKit.Night);
        var coin = DialogKit.Rounded(UiKit.At(pill, "Coin", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(36, 36)), DialogKit.Gold);
        DialogKit.Rounded(DialogKit.Rect(coin.Transform, "Shine", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(18, 18)), new Color(1f, 0.85f, 0.45f));
        _coins = DialogKit.Text(UiKit.At(pill, "Count", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(116, 48)), "0", 30, DialogKit.Ink);
        _coins.Alignment = TextAnchor.MiddleRight;

        Settings = RoundButton(canvas, "Settings", new Vector2(-14, -84), "meta.hud.settings", openSettings);
        Daily = RoundButton(canvas, "Daily", new Vector2(-14, -180), "meta.hud.daily", openDaily);
        DailyDot = Dot(Daily, RedDotBoard.Daily);

        // The gather collects the dots below it when it is created, so it comes last.
        var gather = Root.AddComponent<RedDotNodeGather>();
        Dots = new RedDotBoard(gather, dotLit);
    }

    public SceneObject Root { get; }

    public Button Settings { get; }

    public Button Daily { get; }

    /// <summary>The daily button's red dot.</summary>
    public RedDotNodeMsg DailyDot { get; }

    public RedDotBoard Dots { get; }

    /// <summary>The coin count as shown.</summary>
    public string CoinsText => _coins.Text;

    /// <summary>Shows <paramref name="coins"/> and lights the dots by their rules.</summary>
    public void Show(int coins)
    {
        _coins.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Dots.Refresh();
    }

    // A round button with a gold rim and a two-character caption.
    private static Button RoundButton(Canvas canvas, string name, Vector2 position, string key, Action onClick)
    {
        var rim = DialogKit.Rounded(UiKit.At(canvas, name, TopRight, position, new Vector2(84, 84)), DialogKit.Gold);
        rim.RaycastTarget = false;
        var button = UiKit.Button(DialogKit.Rect(rim.Transform, "Button", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(76, 76)), DialogKit.Red, key, onClick);
        UiKit.LabelOf(button).FontSize = 24;
        return button;
    }

    private static RedDotNodeMsg Dot(Button button, string key)
    {
        var holder = button.SceneObject;
        var dot = DialogKit.Rounded(UiKit.At(button, "Red Dot", TopRight, new Vector2(8, 8), new Vector2(28, 28)), DialogKit.Ink);
        dot.RaycastTarget = false;
        DialogKit.Rounded(DialogKit.Rect(dot.Transform, "Dot", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(20, 20)), new Color(0.93f, 0.13f, 0.16f)).RaycastTarget = false;
        var node = holder.AddComponent<RedDotNodeMsg>();
        node.mainKey = key;
        node.icon = dot;
        return node;
    }
}
