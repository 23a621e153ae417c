using System.Numerics;
using GamePlay.Tool;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using Varnock.Core;

namespace Game.Startup;

/// <summary>
/// What the window shows when the game cannot start because its settings file is wrong: a card with a
/// heading and a hint in the player's language (from the start-up's texts table), the settings errors
/// as the console gives them (they name the file and each bad setting), and a quit button.
/// </summary>
public static class SettingsErrorScreen
{
    public const string TitleKey = "settings.error.title";
    public const string HintKey = "settings.error.hint";
    public const string QuitKey = "settings.error.quit";

    private static readonly Color Sky = new(0.04f, 0.06f, 0.15f);

    /// <summary>Builds the screen showing <paramref name="message"/>; the start-up's texts are read from beside <paramref name="appFolder"/>.</summary>
    /// <returns>The label holding the errors.</returns>
    public static Label Show(string message, string appFolder)
    {
        Localization.StartupTablePath = Path.Combine(appFolder, StartupScene.TextsFile);
        var root = DialogKit.NewOverlay("Settings Error", 0);
        root.GetComponent<Image>()!.Color = Sky;
        var card = DialogKit.Card(root, new Vector2(500, 820));
        var title = DialogKit.Title(card, Localization.GetString(TitleKey));
        title.RectTransform.SizeDelta = new Vector2(440, 56);
        title.SceneObject.AddComponent<TextFit>().minFontSize = 18;
        var hint = DialogKit.Text(DialogKit.FromTop(card, "Hint", 112, new Vector2(440, 60)), Localization.GetString(HintKey), 22, DialogKit.Ink);
        hint.SceneObject.AddComponent<TextFit>().minFontSize = 14;
        var details = DialogKit.Text(DialogKit.Rect(card.Transform, "Details", Vector2.Zero, Vector2.One, new Vector2(0, -4), new Vector2(-56, -344)), message, 23, DialogKit.Warning);
        details.Alignment = TextAnchor.UpperLeft;
        details.RichText = false;
        details.SceneObject.AddComponent<TextFit>().minFontSize = 10;
        var bottom = new Vector2(0.5f, 0);
        var quit = DialogKit.Button(DialogKit.Rect(card.Transform, "Quit", bottom, bottom, new Vector2(0, 64), new Vector2(220, 68)), DialogKit.Red, Localization.GetString(QuitKey));
        quit.Clicked.AddListener(Application.Quit);
        return details;
    }
}
