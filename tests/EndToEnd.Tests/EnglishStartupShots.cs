using System.Collections;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Routines;
using Lantern.UI;
using TapSdk.Windows;
using Varnock.Core;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the shipped start-up scene's login screen with the player's language set to en-us (the
/// texts from the start-up's copy of the table), then the login and real-name windows of a new player, the
/// health reminder of that player as a minor (the login service's clock at a Friday 20:30 in China), and the
/// app-update panel once the store names a newer app, then sets Chinese again. Each shot is kept with a check
/// of its pixels and texts (null when it looks right).
/// </summary>
internal sealed class EnglishStartupShots(DevelopmentWorld world, string folder)
{
    private const string UpdateMessage = "Lantern Teahouse 1.1.0 is here with a new lantern riddle game! Please update it in the store to keep playing.";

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
        var versionText = SceneObject.FindObjectOfType<UpdateScreen>()!.version!.Text;
        Shots["EnglishLoginScreen"] = (file, shot =>
            (titleText == "Lantern Teahouse" && buttonText is "Enter Game" or "Log in with TapTap" ? null : $"texts '{titleText}', '{buttonText}'")
            ?? (versionText.StartsWith("Content version: v", StringComparison.Ordinal) ? null : $"the version line '{versionText}'")
            ?? (titleWidth <= titleArea ? null : $"the title is {titleWidth} wide in {titleArea}")
            ?? Lit(shot, title, 1500, c => c.R > 0.8f && c.G is > 0.55f and < 0.85f && c.B < 0.45f, "gold")
            ?? Lit(shot, label, 300, c => c.R > 0.75f && c.G > 0.6f && c.B > 0.3f, "ink"));

        // The login service's own windows speak English too: a new player's login window, told what is missing,
        // and the real-name window, told the number is wrong.
        var screen = InitTapTapSDK.Instance!;
        if (screen.loginOutBtn is { SceneObject.ActiveInHierarchy: true } logout)
        {
            logout.Clicked.Invoke();
            yield return new WaitUntil(() => screen.loginBtn is { SceneObject.ActiveInHierarchy: true } || Time.RealtimeSinceStartup > deadline);
        }
        screen.isAgree!.IsOn = true;
        screen.loginBtn!.Clicked.Invoke();
        yield return new WaitUntil(() => LoginWindow.Shown is not null || Time.RealtimeSinceStartup > deadline);
        var window = LoginWindow.Shown!;
        window.LoginButton.Clicked.Invoke();
        yield return Window("EnglishLoginWindow", window.Root, window.Status, ["TapTap Login", "Account", "Password", "Log In", "Register", "Cancel", "Enter your account and password"]);
        window.Account.Text = "english_fan";
        window.Password.Text = DevelopmentWorld.PlayerPassword;
        window.RegisterButton.Clicked.Invoke();
        yield return new WaitUntil(() => screen.enterGameBtn is { SceneObject.ActiveInHierarchy: true } || Time.RealtimeSinceStartup > deadline);
        screen.enterGameBtn!.Clicked.Invoke();
        yield return new WaitUntil(() => RealNameWindow.Shown is not null || Time.RealtimeSinceStartup > deadline);
        var realName = RealNameWindow.Shown!;
        realName.PlayerName.Text = "Li Ming";
        realName.IdNumber.Text = "110105201106010021";
        realName.SubmitButton.Clicked.Invoke();
        yield return Window("EnglishRealNameWindow", realName.Root, realName.Status, ["Real-Name Check", "Submit", "Cancel", "This ID number is not valid"]);

        // A minor born 2011-06-01, with the right check character this time: the service's reminder in English.
        var book = world.Store.Accounts.Book;
        var clock = book.Config;
        clock.Now = new DateTimeOffset(2026, 12, 25, 20, 30, 0, TimeSpan.FromHours(8));
        book.Config = clock;
        realName.IdNumber.Text = "110105201106010025";
        realName.SubmitButton.Clicked.Invoke();
        var reminder = screen.antiAddicationPanel!;
        yield return new WaitUntil(() => reminder.SceneObject.ActiveSelf || Time.RealtimeSinceStartup > deadline);
        yield return Panel("EnglishHealthReminder", reminder.SceneObject, reminder.tile!, reminder.content!,
            ["Play Time Reminder", "This is a minor's account. You can play for 30 more minutes today.", "OK"]);
        clock.Now = null;
        book.Config = clock;

        // The store names a newer app, with its message in English beside the Chinese.
        world.PublishAppVersion($"{{\"version\": \"1.1.0\", \"msg\": \"灯笼茶馆 1.1.0 上线啦！新增元宵灯谜玩法，请前往商店更新后继续游戏。\", \"messages\": {{\"en-us\": \"{UpdateMessage}\"}}}}");
        StartupScene.Load();
        yield return null;
        yield return new WaitUntil(() => Updater.Instance?.panel is { ActiveSelf: true } || Time.RealtimeSinceStartup > deadline);
        var updater = Updater.Instance!;
        yield return Panel("EnglishUpdatePanel", updater.panel!, Heading(updater.panel!), updater.content!, ["New Version Available", UpdateMessage, "Update Now"]);
        world.RestoreAppVersion();
        Localization.ChangeLanguage("zh-cn");

        // A window's shot: the texts asked for, each label's text inside its rectangle, the status line drawn.
        IEnumerator Window(string name, SceneObject root, Label status, string[] texts) =>
            Capture(name, root, texts, image => Lit(image, status, 150, c => c.R > 0.8f && c.G is > 0.4f and < 0.7f, "warning"));

        // A panel's shot: the same checks, with the heading gilt and the body inked.
        IEnumerator Panel(string name, SceneObject root, Label heading, Label body, string[] texts) =>
            Capture(name, root, texts, image => Lit(image, heading, 300, c => c.R > 0.8f && c.G is > 0.55f and < 0.85f && c.B < 0.45f, "gold")
                ?? Lit(image, body, 600, c => c.R > 0.75f && c.G > 0.7f && c.B > 0.55f, "ink"));

        IEnumerator Capture(string name, SceneObject root, string[] texts, Func<Texture, string?> drawn)
        {
            yield return new WaitForRealSeconds(0.5f);
            yield return new WaitForEndOfFrame();
            var shot = Path.Combine(folder, name + ".png");
            Screenshot.SaveBackBuffer(device(), shot);
            var shown = root.GetComponentsInChildren<Label>().Select(l => l.Text).ToHashSet();
            var missing = texts.Where(t => !shown.Contains(t)).ToList();
            var over = Overflowing(root);
            Shots[name] = (shot, image => (missing.Count == 0 ? null : $"not shown: {string.Join(", ", missing)} (shown: {string.Join(", ", shown)})")
                ?? over
                ?? drawn(image));
        }
    }

    private static Label Heading(SceneObject panel) => panel.Transform.Find("Card Border/Card/Heading")!.SceneObject.GetComponent<Label>()!;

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
