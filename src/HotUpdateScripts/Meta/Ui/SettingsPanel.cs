using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The settings panel: sound and music switches (<see cref="MovedToggle"/>), the language (Chinese or
/// English, switched at once), "清除数据" behind a confirmation, the version line and a close button.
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
    private static readonly Vector2 CardSize = new(440, 600);

    private readonly Label _version;
    private readonly Button[] _languageButtons;

    /// <param name="sound">Called with the sound switch's new state.</param>
    /// <param name="music">Called with the music switch's new state.</param>
    /// <param name="language">Called with the language code chosen.</param>
    /// <param name="clear">Called when the player asks to clear the data (the panel does not confirm).</param>
    public SettingsPanel(Action<bool> sound, Action<bool> music, Action<string> language, Action clear)
    {
        Root = DialogKit.NewCanvas("Settings Panel", SortingOrder);
        UiKit.Backdrop(Root);
        var card = DialogKit.Card(Root, CardSize);
        UiKit.Localize(DialogKit.Title(card, ""), "meta.settings.title");

        Sound = Switch(card, "Sound", 136, "meta.settings.sound", sound);
        Music = Switch(card, "Music", 220, "meta.settings.music", music);

        Row(card, "Language", 304, "meta.settings.language");
        var groupRect = UiKit.At(card, "Language Choice", TopRight, new Vector2(-32, -280), new Vector2(232, 48));
        var group = groupRect.SceneObject;
        group.SetActive(false);
        _languageButtons =
        [
            LanguageButton(groupRect, "Chinese", new Vector2(0, 0.5f), "meta.lang.zh"),
            LanguageButton(groupRect, "English", new Vector2(1, 0.5f), "meta.lang.en"),
        ];
        LanguageChoice = group.AddComponent<MultiBtnHelper>();
        LanguageChoice.btnMsgs = _languageButtons.Select(b => new BtnMsg { btn = b, onSelectSprite = Picture(b).Sprite, onUnselectSrpite = Picture(b).Sprite }).ToArray();
        LanguageChoice.isHasDefaultSelect = true;
        LanguageChoice.selectActionEvent += chosen =>
        {
            var index = Array.FindIndex(_languageButtons, b => b.SceneObject == chosen);
            ShowLanguage(index);
            if (index >= 0)
                language(Languages[index]);
        };

        Clear = UiKit.Button(DialogKit.FromTop(card, "Clear Data", 400, new Vector2(360, 68)), DialogKit.Red, "meta.settings.clear", clear);
        Close = UiKit.Button(DialogKit.FromTop(card, "Close", 488, new Vector2(360, 68)), DialogKit.Slate, "meta.close", Hide);
        _version = DialogKit.Text(DialogKit.FromTop(card, "Version", 564, new Vector2(380, 32)), "", 22, DialogKit.Hint);

        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    public MovedToggle Sound { get; }

    public MovedToggle Music { get; }

    public MultiBtnHelper LanguageChoice { get; }

    public Button Clear { get; }

    public Button Close { get; }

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
            track.Color = on ? UiKit.Green : UiKit.Off;
    }

    private static void Row(Image card, string name, float top, string key)
    {
        var label = UiKit.Localized(UiKit.At(card, name, TopLeft, new Vector2(40, -top + 24), new Vector2(180, 48)), key, 30, DialogKit.Ink);
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static MovedToggle Switch(Image card, string name, float top, string key, Action<bool> changed)
    {
        Row(card, name, top, key);
        // Built switched off, so the toggle works out its ends from the finished track and knob when it wakes.
        var holderRect = UiKit.At(card, name + " Switch", TopRight, new Vector2(-32, -top + 24), new Vector2(104, 48));
        var holder = holderRect.SceneObject;
        holder.SetActive(false);
        var track = DialogKit.Rounded(holderRect, UiKit.Off);
        var knob = DialogKit.Rounded(UiKit.At(track, "Knob", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44)), DialogKit.Ink);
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

    private static Button LanguageButton(RectTransform group, string name, Vector2 anchor, string key)
    {
        var rect = UiKit.At(group, name, anchor, Vector2.Zero, new Vector2(112, 48));
        var button = DialogKit.Button(rect, DialogKit.Slate, "");
        var label = UiKit.LabelOf(button);
        label.FontSize = 24;
        UiKit.Localize(label, key);
        return button;
    }

    private void ShowLanguage(int selected)
    {
        for (var i = 0; i < _languageButtons.Length; i++)
            Picture(_languageButtons[i]).Color = i == selected ? DialogKit.Red : DialogKit.Slate;
    }

    private static Image Picture(Button button) => (Image)button.TargetGraphic!;
}
