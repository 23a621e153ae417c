using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;

namespace Varnock.Core;

/// <summary>
/// The window that tells the player the game's code was not started because it failed its check: an
/// older version than the one played before, or code that is not the studio's. Built in code, because
/// the scene and texts of the refused package cannot be trusted to say it; in the player's language
/// (English for an "en" language, else Chinese). "重试" returns to the start-up (and its update),
/// "退出" ends the app.
/// </summary>
public sealed class HotCodeRefusedDialog
{
    /// <summary>Above the game's canvases and the unverified-code banner, below the platform's permission questions.</summary>
    public const int SortingOrder = 29500;

    private static HotCodeRefusedDialog? _shown;

    private HotCodeRefusedDialog(HotCodeRefusedTexts texts)
    {
        Root = DialogKit.NewOverlay("Hot Code Refused Dialog", SortingOrder);
        var card = DialogKit.Card(Root, new Vector2(460, 360));
        Title = DialogKit.Title(card, texts.Title);
        Message = DialogKit.Text(DialogKit.Rect(card.Transform, "Message", Vector2.Zero, Vector2.One, new Vector2(0, 14), new Vector2(-56, -172)),
            texts.Message, 24, DialogKit.Ink);
        var bottom = new Vector2(0.5f, 0);
        Quit = DialogKit.Button(DialogKit.Rect(card.Transform, "Quit", bottom, bottom, new Vector2(-105, 56), new Vector2(180, 64)), DialogKit.Slate, texts.Quit);
        Retry = DialogKit.Button(DialogKit.Rect(card.Transform, "Retry", bottom, bottom, new Vector2(105, 56), new Vector2(180, 64)), DialogKit.Red, texts.Retry);
        Quit.Clicked.AddListener(Updater.Quit);
        Retry.Clicked.AddListener(RetryStart);
    }

    /// <summary>The window shown now, or null.</summary>
    public static HotCodeRefusedDialog? Shown => _shown is not null && EngineObject.IsAlive(_shown.Root) ? _shown : null;

    /// <summary>The window's top object.</summary>
    public SceneObject Root { get; }

    public Label Title { get; }

    public Label Message { get; }

    public Button Retry { get; }

    public Button Quit { get; }

    /// <summary>Shows the window for the reason the code was refused, replacing one shown before.</summary>
    public static HotCodeRefusedDialog Show(Exception reason)
    {
        if (Shown is { } earlier)
            EngineObject.Destroy(earlier.Root);
        return _shown = new HotCodeRefusedDialog(HotCodeRefusedTexts.For(reason, PlayerLanguage()));
    }

    // The package's own texts are not used: the table read at start is the chosen language, or the device's.
    private static string PlayerLanguage() => Settings.GetString(Localization.LanguageKey, Application.SystemLanguage);

    private void RetryStart()
    {
        Root.SetActive(false);
        EngineObject.Destroy(Root);
        InitVarnock.HotReload();
    }
}
