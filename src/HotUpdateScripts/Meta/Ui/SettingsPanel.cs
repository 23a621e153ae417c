using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The settings panel: sound and music switches (<see cref="MovedToggle"/>), the language (Chinese or
/// English, switched at once), "清除数据" behind a confirmation, the version line, a close button, and
/// the round "?" button by the title that opens the illustrated help.
/// The switches and the language apply when touched; the panel only shows and forwards.
/// </summary>
public sealed class SettingsPanel
{
    public const int SortingOrder = 100;

    /// <summary>The languages offered, in button order.</summary>
    public static readonly string[] Languages = ["zh-cn", "en-us"];

    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 CardSize = new(440, 620);

    private readonly Label _version;
    private readonly Button[] _languageButtons;
    private readonly bool _tabs;

    /// <param name="art">The pictures drawn with.</param>
    /// <param name="sound">Called with the sound switch's new state.</param>
    /// <param name="music">Called with the music switch's new state.</param>
    /// <param name="language">Called with the language code chosen.</param>
    /// <param name="clear">Called when the player asks to clear the data (the panel does not confirm).</param>
    /// <param name="help">Called when the player asks for the help.</param>
    public SettingsPanel(MetaArt art, Action<bool> sound, Action<bool> music, Action<string> language, Action clear, Action help)
    {
        Root = DialogKit.NewCanvas("Settings Panel", SortingOrder);
        UiKit.Backdrop(Root);
        var card = UiKit.WoodPanel(Root, art, CardSize);
        UiKit.Localized(DialogKit.FromTop(card, "Title", 62, new Vector2(380, 56)), "meta.settings.title", 36, UiKit.WoodInk);
        Help = HelpButton(card, art, help);

        Sound = Switch(card, "Sound", 150, "meta.settings.sound", sound);
        Music = Switch(card, "Music", 230, "meta.settings.music", music);

        Row(card, "Language", 310, "meta.settings.language");
        var groupRect = UiKit.At(card, "Language Choice", TopRight, new Vector2(-44, -286), new Vector2(204, 48));
        var group = groupRect.SceneObject;
        group.SetActive(false);
        _languageButtons =
        [
            LanguageButton(groupRect, art, "Chinese", new Vector2(0, 0.5f), "meta.lang.zh"),
            LanguageButton(groupRect, art, "English", new Vector2(1, 0.5f), "meta.lang.en"),
        ];
        _tabs = art.TabOn is not null && art.TabOff is not null;
        LanguageChoice = group.AddComponent<MultiBtnHelper>();
        LanguageChoice.btnMsgs = _languageButtons.Select(b => new BtnMsg
        {
            btn = b,
            onSelectSprite = _tabs ? art.TabOn : Picture(b).Sprite,
            onUnselectSrpite = _tabs ? art.TabOff : Picture(b).Sprite,
        }).ToArray();
        LanguageChoice.isHasDefaultSelect = true;
        LanguageChoice.selectActionEvent += chosen =>
        {
            var index = Array.FindIndex(_languageButtons, b => b.SceneObject == chosen);
            ShowLanguage(index);
            if (index >= 0)
                language(Languages[index]);
        };

        Clear = UiKit.Button(DialogKit.FromTop(card, "Clear Data", 412, new Vector2(340, 68)), DialogKit.Red, "meta.settings.clear", clear);
        Close = UiKit.Button(DialogKit.FromTop(card, "Close", 496, new Vector2(340, 64)), UiKit.Wood, "meta.close", Hide);
        _version = DialogKit.Text(DialogKit.FromTop(card, "Version", 566, new Vector2(360, 32)), "", 22, UiKit.WoodHint);

        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    public MovedToggle Sound { get; }

    public MovedToggle Music { get; }

    public MultiBtnHelper LanguageChoice { get; }

    public Button Clear { get; }

    public Button Close { get; }

    /// <summary>The round "?" button that opens the help.</summary>
    public Button Help { get; }

    public bool IsShown => Root.ActiveSelf;

    /// <summary>The version line as shown.</summary>
    public string VersionText => _version.Text;

    /// <summary>Opens the panel on the current values.</summary>
    public void Show(bool soundOn, bool musicOn, string languageCode)
    {
        Set(Sound, soundOn);
        Set(Music, musicOn);
        var index = Math.Max(0, Array.IndexOf(Languages, languageCode));
        LanguageChoice.defaultSelectIndex = index;
        RefreshTexts();
        Root.SetActive(true);
        // The choice wakes with the panel and selects the current language (which changes nothing).
        LanguageChoice.SceneObject.SetActive(true);
        ShowLanguage(index);
    }

    public void Hide() => Root.SetActive(false);

    /// <summary>Writes the texts that carry a value, in the current language.</summary>
    public void RefreshTexts() => _version.Text = UiKit.Format("meta.settings.version", Application.Version);

    // The switch's knob is put at its end at once when the panel opens; only a press slides it.
    private static void Set(MovedToggle toggle, bool on)
    {
        toggle.isActive = on;
        if (toggle.movedObj is { } knob)
            knob.RectTransform.AnchoredPosition = on ? toggle.endValue : toggle.startValue;
        Tint(toggle, on);
    }

    private static void Tint(MovedToggle toggle, bool on)
    {
        if (toggle.background is { } track)
            track.Color = on ? UiKit.Green : UiKit.Wood;
    }

    // A small round button in the title row's right end, with a written "?".
    private static Button HelpButton(Image card, MetaArt art, Action help)
    {
        var rect = UiKit.At(card, "Help", TopRight, new Vector2(-34, -36), new Vector2(56, 56));
        var face = UiKit.Picture(rect, art.RoundButton, DialogKit.Red);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Clicked.AddListener(help);
        DialogKit.Text(DialogKit.Rect(rect.Transform, "Mark", Vector2.Zero, Vector2.One, new Vector2(0, 1), Vector2.Zero), "?", 34, DialogKit.Gold).RaycastTarget = false;
        return button;
    }

    private static void Row(Image card, string name, float top, string key)
    {
        var label = UiKit.Localized(UiKit.At(card, name, TopLeft, new Vector2(52, -top + 24), new Vector2(136, 48)), key, 28, UiKit.WoodInk);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static MovedToggle Switch(Image card, string name, float top, string key, Action<bool> changed)
    {
        Row(card, name, top, key);
        // Built switched off, so the toggle works out its ends from the finished track and knob when it wakes.
        var holderRect = UiKit.At(card, name + " Switch", TopRight, new Vector2(-44, -top + 24), new Vector2(104, 48));
        var holder = holderRect.SceneObject;
        holder.SetActive(false);
        var track = DialogKit.Rounded(holderRect, UiKit.Wood);
        var knob = DialogKit.Rounded(UiKit.At(track, "Knob", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44)), Color.White);
        knob.RectTransform.Pivot = UiKit.Centre;
        knob.RaycastTarget = false;
        var toggle = holder.AddComponent<MovedToggle>();
        toggle.background = track;
        toggle.movedObj = knob;
        toggle.duration = 0.15f;
        holder.SetActive(true);
        toggle.toggleEvent += on =>
        {
            Tint(toggle, on);
            changed(on);
        };
        return toggle;
    }

    private static Button LanguageButton(RectTransform group, MetaArt art, string name, Vector2 anchor, string key)
    {
        var rect = UiKit.At(group, name, anchor, Vector2.Zero, new Vector2(98, 48));
        var button = DialogKit.Button(rect, DialogKit.Slate, "");
        if (art.TabOff is { } tab)
        {
            var image = Picture(button);
            image.Sprite = tab;
            image.Type = ImageType.Simple;
            image.Color = Color.White;
        }
        var label = UiKit.LabelOf(button);
        label.FontSize = 24;
        UiKit.Localize(label, key);
        return button;
    }

    // With the tab pictures the choice shows itself; the plain shapes are coloured instead.
    private void ShowLanguage(int selected)
    {
        if (_tabs)
            return;
        for (var i = 0; i < _languageButtons.Length; i++)
            Picture(_languageButtons[i]).Color = i == selected ? DialogKit.Red : DialogKit.Slate;
    }

    private static Image Picture(Button button) => (Image)button.TargetGraphic!;
}
