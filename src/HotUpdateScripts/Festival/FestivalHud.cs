using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.Tweening;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Festival;

/// <summary>
/// The festival's screen overlay, built in code on its own canvas: the score and the lives along the
/// top, the way back to the teahouse, and the game-over card with the final score, the coins the night
/// paid and the buttons to play again or go back. It only shows what <see cref="FestivalGame"/> tells it.
/// </summary>
public sealed class FestivalHud
{
    /// <summary>Keys of the overlay's texts in the localisation table; the score and lives texts hold "{0}" for the number and the hearts.</summary>
    public const string GameOverKey = "festival.gameOver";
    public const string RestartKey = "festival.restart";
    public const string ScoreKey = "festival.score";
    public const string LivesKey = "festival.lives";
    public const string PausedKey = "festival.paused";
    public const string EarnedKey = "festival.earned";
    public const string BackKey = "festival.back";

    private static readonly Color Ink = new(1f, 0.95f, 0.82f);
    private static readonly Color Gold = new(0.95f, 0.7f, 0.24f);
    private static readonly Color Red = new(0.91f, 0.27f, 0.17f);
    private static readonly Color Night = new(0.04f, 0.05f, 0.14f, 0.7f);

    // Corner size of the rounded panel sprite, in its pixels.
    private const float PanelCorner = 22;

    private const float PlateHeight = 56;

    private readonly Font? _font;
    private readonly Sprite? _panel;
    private readonly Label _score;
    private readonly Label _lives;
    private readonly RectTransform _scorePlate;
    private readonly RectTransform _livesPlate;
    private readonly Label _finalScore;
    private readonly Label _earned;

    /// <param name="font">The text face; null uses the engine's default face.</param>
    /// <param name="panel">A white rounded rectangle for the card and the button; null draws plain rectangles.</param>
    /// <param name="restart">Called when the player presses the restart button.</param>
    /// <param name="back">Called when the player presses a button back to the teahouse; null shows no such buttons.</param>
    public FestivalHud(Font? font, Sprite? panel, Action restart, Action? back = null)
    {
        _font = font;
        _panel = panel;
        var canvasObject = new SceneObject("Festival HUD");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        // The engine's screen policy: laid out for the reference screen, which stays whole; the bar's ends are
        // the window's top corners and the card stays in the middle, over the same sky the camera shows.
        canvasObject.AddComponent<CanvasScaler>();
        // The canvas's rectangle must exist before anything is placed in it.
        _ = canvas.RectTransform;
        Canvas = canvas;

        // The score and the lives sit in the window's top corners, each on a small dark plate that fits its text:
        // the sky stays open between them however wide the window is.
        var bar = Rect(canvas.Transform, "Top Bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 72));
        _scorePlate = Plate(bar, "Score Plate", new Vector2(0, 0.5f), new Vector2(12, 0));
        _livesPlate = Plate(bar, "Lives Plate", new Vector2(1, 0.5f), new Vector2(-12, 0));
        _score = Text(bar, "Score", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(240, 60), 30, TextAnchor.MiddleLeft, Ink);
        _lives = Text(bar, "Lives", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(240, 60), 30, TextAnchor.MiddleRight, Red);

        GameOver = Panel(canvas.Transform, "Game Over", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0.05f, 0.55f)).SceneObject;
        var centre = new Vector2(0.5f, 0.5f);
        var border = Rounded(Panel(GameOver.Transform, "Card Border", centre, centre, centre, new Vector2(0, 20), new Vector2(452, 392), Gold));
        var card = Rounded(Panel(border.Transform, "Card", centre, centre, centre, Vector2.Zero, new Vector2(440, 380), new Color(0.1f, 0.09f, 0.25f)));
        var top = new Vector2(0.5f, 1);
        Localized(Text(card, "Title", top, new Vector2(0, -32), new Vector2(400, 80), 60, TextAnchor.MiddleCenter, Gold), GameOverKey);
        _finalScore = Text(card, "Final Score", top, new Vector2(0, -128), new Vector2(400, 56), 36, TextAnchor.MiddleCenter, Ink);
        _earned = Text(card, "Earned", top, new Vector2(0, -184), new Vector2(400, 44), 28, TextAnchor.MiddleCenter, Gold);
        // With a way back the two buttons share the card's bottom row; the one to play again is on the right.
        Restart = CardButton(card, "Restart", back is null ? Vector2.Zero : new Vector2(104, 0), Red, Ink, RestartKey, restart);
        if (back is not null)
            CardBack = CardButton(card, "Back", new Vector2(-104, 0), Ink, Night with { A = 1 }, BackKey, back);
        GameOver.SetActive(false);

        var paused = Panel(canvas.Transform, "Paused", Vector2.Zero, Vector2.One, centre, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0.05f, 0.45f));
        Localized(Text(paused, "Label", centre, Vector2.Zero, new Vector2(400, 80), 48, TextAnchor.MiddleCenter, Ink), PausedKey);
        Paused = paused.SceneObject;
        Paused.SetActive(false);

        // Under the bar at the left, clear of the coins in the middle and the round buttons at the right.
        if (back is not null)
        {
            var pill = Rounded(Panel(canvas.Transform, "Back", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, -88), new Vector2(140, 50), Night));
            Back = Clickable(pill, back);
            Localized(Text(pill, "Label", centre, Vector2.Zero, new Vector2(140, 50), 24, TextAnchor.MiddleCenter, Ink), BackKey);
            // Drawn under the game-over and pause layers, which dim it with the rest of the night.
            pill.SceneObject.Transform.SetSiblingIndex(1);
        }
    }

    public Canvas Canvas { get; }

    /// <summary>The game-over layer: shown only while the game is over.</summary>
    public SceneObject GameOver { get; }

    public Button Restart { get; }

    /// <summary>The button back to the teahouse under the bar; null without a way back.</summary>
    public Button? Back { get; }

    /// <summary>The game-over card's button back to the teahouse; null without a way back.</summary>
    public Button? CardBack { get; }

    /// <summary>The pause layer: shown while the window is in the background.</summary>
    public SceneObject Paused { get; }

    /// <summary>The score line as shown in the player's language, e.g. "得分 12".</summary>
    public static string ScoreText(int score) => Format(ScoreKey, score.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The lives line as shown: a full heart per life left and an empty one per life lost.</summary>
    public static string LivesText(int lives, int startLives) =>
        Format(LivesKey, new string('♥', Math.Max(lives, 0)) + new string('♡', Math.Max(startLives - lives, 0)));

    /// <summary>Shows <paramref name="score"/>; a rise gives the line a short pulse.</summary>
    public void ShowScore(int score)
    {
        var rose = score > 0 && _score.Text != ScoreText(score);
        _score.Text = ScoreText(score);
        FitPlate(_scorePlate, _score);
        if (!rose)
            return;
        var rect = _score.RectTransform;
        Tweens.Kill(_score.SceneObject);
        rect.LocalScale = Vector3.One;
        Tweens.Scale(rect, 1.25f, 0.08f).SetEase(Ease.OutQuad).SetTarget(_score.SceneObject)
            .OnComplete(() => Tweens.Scale(rect, 1f, 0.15f).SetEase(Ease.InOutQuad).SetTarget(_score.SceneObject));
    }

    /// <summary>The pay line of the game-over card, e.g. "获得 4 金币"; empty when the round paid nothing.</summary>
    public static string EarnedText(int coins) => coins > 0 ? Format(EarnedKey, coins.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "";

    public void ShowLives(int lives, int startLives)
    {
        _lives.Text = LivesText(lives, startLives);
        FitPlate(_livesPlate, _lives);
    }

    /// <summary>Shows the game-over card with <paramref name="score"/>, or hides it when <paramref name="score"/> is null.</summary>
    public void ShowGameOver(int? score) => ShowRoundOver(score, 0);

    /// <summary>Shows the game-over card with <paramref name="score"/> and the <paramref name="coins"/> the round paid, or hides it when <paramref name="score"/> is null.</summary>
    public void ShowRoundOver(int? score, int coins)
    {
        if (score is { } final)
            _finalScore.Text = ScoreText(final);
        _earned.Text = EarnedText(coins);
        GameOver.SetActive(score is not null);
    }

    public void ShowPaused(bool paused) => Paused.SetActive(paused);

    /// <summary>Writes the formatted lines again in the language now chosen, without the score's pulse.</summary>
    public void Retranslate(int score, int lives, int startLives, int coins)
    {
        _score.Text = ScoreText(score);
        FitPlate(_scorePlate, _score);
        ShowLives(lives, startLives);
        _finalScore.Text = ScoreText(score);
        _earned.Text = EarnedText(coins);
    }

    private static string Format(string key, string value) => Localization.GetString(key).Replace("{0}", value, StringComparison.Ordinal);

    // The label shows its key's text now and again after each language change.
    private static void Localized(Label label, string key)
    {
        label.Text = Localization.GetString(key);
        label.SceneObject.AddComponent<LocalizedText>().key = key;
    }

    private Button CardButton(Image card, string name, Vector2 offset, Color face, Color ink, string key, Action onClick)
    {
        var bottom = new Vector2(0.5f, 0);
        var image = Rounded(Panel(card.Transform, name, bottom, bottom, bottom, offset + new Vector2(0, 36), new Vector2(192, 76), face));
        Localized(Text(image, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(192, 76), 32, TextAnchor.MiddleCenter, ink), key);
        return Clickable(image, onClick);
    }

    private static Button Clickable(Image image, Action onClick)
    {
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Clicked.AddListener(onClick);
        return button;
    }

    private static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, anchorMin, anchorMax, pivot, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    // A rounded dark plate on the top bar's edge at anchor, under a label placed 12 units further in.
    private RectTransform Plate(RectTransform bar, string name, Vector2 anchor, Vector2 position) =>
        Rounded(Panel(bar, name, anchor, anchor, anchor, position, new Vector2(0, PlateHeight), Night)).RectTransform;

    private static void FitPlate(RectTransform plate, Label label) => plate.SizeDelta = new Vector2(label.PreferredWidth + 24, PlateHeight);

    private Image Rounded(Image image)
    {
        if (_panel is null)
            return image;
        image.Sprite = _panel;
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(PanelCorner);
        return image;
    }

    private Label Text(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment, Color color)
    {
        var label = Rect(parent.Transform, name, anchor, anchor, anchor, position, size).SceneObject.AddComponent<Label>();
        label.Font = _font;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
