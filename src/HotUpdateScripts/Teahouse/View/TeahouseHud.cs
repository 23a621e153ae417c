using System.Globalization;
using System.Numerics;
using GamePlay.Leaflet;
using Lantern;
using Lantern.Assets;
using Lantern.Rendering;
using Lantern.Tweening;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>
/// The teahouse's screen layer on the scene's canvas: coins, fame and level along the top with the sound switch;
/// the leaflet, whole-view, shop and festival buttons along the bottom; patience hearts over waiting guests; numbers
/// that pop up; short notes (a level reached, too few coins, a failure). It shows what the game tells it.
/// </summary>
public sealed class TeahouseHud
{
    public const string FameKey = "teahouse.fame";
    public const string LevelKey = "teahouse.level";
    public const string LeafletsKey = "teahouse.leaflets";
    public const string WholeViewKey = "teahouse.viewWhole";
    public const string CloseViewKey = "teahouse.viewClose";
    public const string FestivalKey = "teahouse.festival";
    public const string ShopKey = "teahouse.shop";
    public const string LevelUpKey = "teahouse.levelUp";
    public const string NoCoinsKey = "teahouse.noCoins";

    /// <summary>
    /// Places of the bottom row, left to right: the teahouse's leaflet, whole-view, shop and festival buttons, then
    /// two for the game around the play (daily reward, settings). The play area keeps the rest of the screen.
    /// </summary>
    public const int RowSlots = 6;

    private const float RowSpacing = 90;
    private const float RowHeight = 86;

    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    private readonly Canvas _canvas;
    private readonly TeahouseArt _art;
    private readonly HudBuilder _ui;
    private readonly Label _coins;
    private readonly Label _fame;
    private readonly Label _level;
    private readonly Image _soundIcon;
    private readonly Label _viewCaption;
    private readonly Label _note;
    private readonly RectTransform _gauges;
    private readonly RectTransform _effects;

    public TeahouseHud(Canvas canvas, Font? font, TeahouseArt art, Action leaflets, Action switchView, Action toggleSound, Action festival, Action shop)
    {
        _canvas = canvas;
        _art = art;
        _ui = new HudBuilder(font);
        var root = canvas.Transform;
        _gauges = Layer(root, "Patience");
        _effects = Layer(root, "Effects");

        var wood = art.Sprite("panel_wood");
        var bar = HudBuilder.Panel(root, "Top Bar", wood, Top, new Vector2(0, 8), new Vector2(528, 96)).RectTransform;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = new Vector2(0, -6);
        var centreLeft = new Vector2(0, 0.5f);
        HudBuilder.Picture(bar, "Coin", art.Sprite("coin"), centreLeft, new Vector2(44, 0), new Vector2(40, 40));
        _coins = _ui.Text(bar, "Coins", centreLeft, new Vector2(126, 0), new Vector2(110, 50), 34, TextAnchor.MiddleLeft, HudBuilder.Brown);
        // Held at its left edge, the figure's pulse grows it to the right, away from the coin beside it.
        _coins.RectTransform.Pivot = centreLeft;
        _coins.RectTransform.AnchoredPosition = new Vector2(71, 0);
        HudBuilder.Picture(bar, "Fame Heart", art.Sprite("heart_full"), centreLeft, new Vector2(212, 0), new Vector2(32, 32));
        _fame = _ui.Text(bar, "Fame", centreLeft, new Vector2(300, 0), new Vector2(140, 50), 28, TextAnchor.MiddleLeft, HudBuilder.Brown);
        _level = _ui.Text(bar, "Level", centreLeft, new Vector2(410, 0), new Vector2(90, 50), 28, TextAnchor.MiddleCenter, HudBuilder.Red);
        var sound = HudBuilder.Picture(bar, "Sound", art.Sprite("button_round"), new Vector2(1, 0.5f), new Vector2(-46, 0), new Vector2(64, 64));
        sound.RaycastTarget = true;
        var soundButton = sound.SceneObject.AddComponent<Button>();
        soundButton.TargetGraphic = sound;
        soundButton.Clicked.AddListener(toggleSound);
        _soundIcon = HudBuilder.Picture(sound.Transform, "Icon", art.Sprite("icon_sound_on"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(42, 42));
        SoundButton = soundButton;

        var round = art.Sprite("button_round");
        LeafletButton = _ui.RoundButton(root, "Leaflets", round, art.Sprite("leaflet"), Bottom, RowSlot(0), leaflets);
        _ui.Caption(LeafletButton, LeafletsKey);
        ViewButton = _ui.RoundButton(root, "View", round, art.Sprite("icon_view"), Bottom, RowSlot(1), switchView);
        _viewCaption = _ui.Caption(ViewButton, WholeViewKey);
        ShopButton = _ui.RoundButton(root, "Shop", round, art.Sprite("icon_shop"), Bottom, RowSlot(2), shop);
        _ui.Caption(ShopButton, ShopKey);
        FestivalButton = _ui.RoundButton(root, "Festival", round, art.Sprite("lantern_hang"), Bottom, RowSlot(3), festival);
        _ui.Caption(FestivalButton, FestivalKey);

        var noteBack = HudBuilder.Panel(root, "Note", wood, Top, new Vector2(0, -150), new Vector2(420, 70));
        _note = _ui.Text(noteBack.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), 26, TextAnchor.MiddleCenter, HudBuilder.Brown);
        Note = noteBack.SceneObject;
        Note.SetActive(false);

        var street = Layer(root, "Leaflet Path");
        Leaflets = street.SceneObject.AddComponent<LeafletPath>();
        Leaflets.id = 1;
        Leaflets.direction = Direction.ToRight;
        Leaflets.left = HudBuilder.Rect(street, "Left", Vector2.Zero, Vector2.Zero, Vector2.One);
        Leaflets.right = HudBuilder.Rect(street, "Right", Vector2.Zero, Vector2.Zero, Vector2.One);
    }

    public Canvas Canvas => _canvas;

    public Button LeafletButton { get; }

    public Button ViewButton { get; }

    public Button FestivalButton { get; }

    /// <summary>Opens the shop (the game around the play adds its red dot).</summary>
    public Button ShopButton { get; }

    public Button SoundButton { get; }

    /// <summary>The note card; shown for a few seconds after <see cref="ShowNote"/>.</summary>
    public SceneObject Note { get; }

    /// <summary>The street path the leaflets fly along, its ends set over the street before each hand-out.</summary>
    public LeafletPath Leaflets { get; }

    /// <summary>The texts on the screen layer, in drawing order.</summary>
    public IEnumerable<string> Texts => _canvas.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text);

    /// <summary>The anchored position, from the canvas's bottom centre, of the bottom row's place <paramref name="slot"/> (0 to <see cref="RowSlots"/> - 1).</summary>
    public static Vector2 RowSlot(int slot) => new((slot - (RowSlots - 1) / 2f) * RowSpacing, RowHeight);

    public void ShowCoins(int coins) => _coins.Text = coins.ToString(CultureInfo.InvariantCulture);

    public void ShowFame(int fame, int level)
    {
        _fame.Text = Format(FameKey, fame);
        _level.Text = Format(LevelKey, level);
    }

    /// <summary>Shows whether the next press of the view button goes to the whole map or back close.</summary>
    public void ShowWholeView(bool whole)
    {
        var key = whole ? CloseViewKey : WholeViewKey;
        _viewCaption.Text = Localization.GetString(key);
        // The caption's own refresh after a language change writes the text of the view shown now.
        if (_viewCaption.SceneObject.GetComponent<LocalizedText>() is { } localized)
            localized.key = key;
    }

    public void ShowSound(bool on) => _soundIcon.Sprite = _art.Sprite(on ? "icon_sound_on" : "icon_sound_off");

    /// <summary>Shows <paramref name="text"/> on the note card for three seconds.</summary>
    public void ShowNote(string text)
    {
        _note.Text = text;
        Note.SetActive(true);
        Tweens.Kill(Note);
        Note.Transform.LocalScale = new Vector3(0.6f);
        Tweens.Scale(Note.Transform, 1f, 0.2f).SetEase(Ease.OutBack).SetTarget(Note);
        Tweens.Scale(Note.Transform, 1f, 0.01f).SetDelay(3f).SetTarget(Note).OnComplete(() => Note.SetActive(false));
    }

    /// <summary>The note's text for <paramref name="key"/> with "{0}" filled in.</summary>
    public static string Format(string key, int value) => Localization.GetString(key).Replace("{0}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// A patience heart: an empty heart in a window, with a full heart inside that sinks out of the window as patience
    /// runs out. The gauge moves its fill from half the fill's height below its place (empty) to half above (full), so
    /// the fill's track sits half a heart low: full shows the whole heart, empty puts it just below the window.
    /// </summary>
    public HeartShapeFull NewGauge()
    {
        var size = new Vector2(34, 34);
        var centre = new Vector2(0.5f, 0.5f);
        var back = HudBuilder.Picture(_gauges, "Patience", _art.Sprite("heart_empty"), Vector2.Zero, Vector2.Zero, size);
        var window = HudBuilder.Rect(back.Transform, "Window", centre, Vector2.Zero, size);
        window.SceneObject.AddComponent<RectMask>();
        var track = HudBuilder.Rect(window, "Track", centre, new Vector2(0, -size.Y / 2), size);
        var fill = HudBuilder.Picture(track, "Fill", _art.Sprite("heart_full"), centre, Vector2.Zero, size);
        var gauge = back.SceneObject.AddComponent<HeartShapeFull>();
        gauge.full = fill.RectTransform;
        gauge.maxValue = 1;
        return gauge;
    }

    /// <summary>Puts <paramref name="rect"/> (anchored at the canvas's lower left) over the world point <paramref name="world"/>.</summary>
    public void PlaceOver(RectTransform rect, Vector3 world)
    {
        if (Camera.Main is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(world);
        var scale = _canvas.ScaleFactor;
        rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / (scale > 0 ? scale : 1);
    }

    /// <summary>A number that rises from the world point <paramref name="world"/> and fades.</summary>
    public void Pop(Vector3 world, string text, Color color)
    {
        var label = _ui.Text(_effects, "Pop", Vector2.Zero, Vector2.Zero, new Vector2(160, 50), 34, TextAnchor.MiddleCenter, color);
        label.Text = text;
        var rect = label.RectTransform;
        PlaceOver(rect, world);
        var obj = label.SceneObject;
        rect.LocalScale = new Vector3(0.5f);
        Tweens.Scale(rect, 1.15f, 0.18f).SetEase(Ease.OutBack).SetTarget(obj);
        Tweens.MoveAnchored(rect, rect.AnchoredPosition + new Vector2(0, 70), 0.9f).SetEase(Ease.OutQuad).SetTarget(obj);
        Tweens.To(() => label.Color, c => label.Color = c, color.WithAlpha(0), 0.35f).SetDelay(0.6f).SetTarget(obj)
            .OnComplete(() => EngineObject.Destroy(obj));
    }

    /// <summary>A short pulse of the coins figure, when coins arrive at the counter.</summary>
    public void PulseCoins() => _ = MyShake.DoShake(_coins.Transform, 1, 0.3f, 1.25f, 1f, null);

    /// <summary>Leaflets fly along the street path from one end to the other, one after another.</summary>
    public void FlyLeaflets(Vector3 streetLeft, Vector3 streetRight)
    {
        if (Leaflets.left is not { } left || Leaflets.right is not { } right)
            return;
        PlaceOver(left, streetLeft);
        PlaceOver(right, streetRight);
        var (from, to) = Leaflets.direction == Direction.ToRight ? (left.AnchoredPosition, right.AnchoredPosition) : (right.AnchoredPosition, left.AnchoredPosition);
        for (var i = 0; i < 5; i++)
        {
            var leaflet = HudBuilder.Picture(_effects, "Leaflet", _art.Sprite("leaflet"), Vector2.Zero, from, new Vector2(40, 48));
            var obj = leaflet.SceneObject;
            var lift = new Vector2(0, 30 * MathF.Sin(i * 1.3f));
            Tweens.MoveAnchored(leaflet.RectTransform, to + lift, 1.2f).SetDelay(i * 0.15f).SetEase(Ease.InOutQuad).SetTarget(obj)
                .OnComplete(() => EngineObject.Destroy(obj));
        }
    }

    // An empty layer at the canvas's lower left: what it holds is placed in canvas units from there.
    private static RectTransform Layer(Transform root, string name) => HudBuilder.Rect(root, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
}
