using System.Collections;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Routines;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the shipped start-up scene's login screen with the player's language set to en-us (the
/// texts from the start-up's copy of the table), then sets Chinese again. The shot is kept with a check
/// of its pixels and texts (null when it looks right).
/// </summary>
internal sealed class EnglishStartupShots(string folder)
{
    public Dictionary<string, (string File, Func<Texture, string?> Check)> Shots { get; } = new();

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        Localization.ChangeLanguage("en-us");
        StartupScene.Load();
        yield return null;
        var deadline = Time.RealtimeSinceStartup + 60;
        yield return new WaitUntil(() => Shown() is not null || Time.RealtimeSinceStartup > deadline);
        var button = Shown()!;
        var label = button.GetComponentInChildren<Label>()!;
        var title = SceneObject.FindObjectsOfType<LocalizedText>().Single(t => t.key == "startup.title").GetComponent<Label>()!;
        yield return new WaitForRealSeconds(0.5f);
        yield return new WaitForEndOfFrame();
        var file = Path.Combine(folder, "EnglishLoginScreen.png");
        Screenshot.SaveBackBuffer(device(), file);
        var (titleText, buttonText, titleWidth, titleArea) = (title.Text, label.Text, title.Layout.Size.X, title.RectTransform.Rect.Width);
        Shots["EnglishLoginScreen"] = (file, shot =>
            (titleText == "Lantern Teahouse" && buttonText is "Enter Game" or "Log in with TapTap" ? null : $"texts '{titleText}', '{buttonText}'")
            ?? (titleWidth <= titleArea ? null : $"the title is {titleWidth} wide in {titleArea}")
            ?? Lit(shot, title, 1500, c => c.R > 0.8f && c.G is > 0.55f and < 0.85f && c.B < 0.45f, "gold")
            ?? Lit(shot, label, 300, c => c.R > 0.75f && c.G > 0.6f && c.B > 0.3f, "ink"));
        Localization.ChangeLanguage("zh-cn");
    }

    private static Button? Shown()
    {
        var screen = InitTapTapSDK.Instance;
        if (screen?.enterGameBtn is { SceneObject.ActiveInHierarchy: true } enter)
            return enter;
        return screen?.loginBtn is { SceneObject.ActiveInHierarchy: true } login ? login : null;
    }

    private static string? Lit(Texture shot, Label label, int least, Func<Color, bool> match, string what)
    {
        var lit = Count(shot, ScreenRect(label.RectTransform), match);
        return lit >= least ? null : $"'{label.Text}': only {lit} {what} pixels in its area";
    }
}
