/*
 * Walks the start-up scene through login, registration, the real-name check and the health
 * reminder, saving a picture at four stops. Photograph is a routine resumed between frames; its
 * waits share one deadline, so a window that fails to open ends the wait instead of hanging the
 * run. A stop stores its file and a check in Shots, and LoginWindowTests loads the pictures and
 * runs the checks afterwards. The order of steps matters, since the later windows are reached by
 * pressing buttons in the earlier ones.
 */
using System.Collections;
using System.Numerics;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Routines;
using Lantern.UI;
using TapSdk.Windows;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the login as a new player meets it in the shipped start-up scene, the login service's
/// clock pinned at a Friday 20:30 in China: the login screen with the agreement, the login window with
/// its fields filled, the real-name window, and the health reminder of a minor with the minutes left.
/// Each shot is kept with a check of its pixels (null when it looks right).
/// </summary>
internal sealed class LoginShots
{
    private readonly DevelopmentWorld world;
    private readonly string folder;

    public LoginShots(DevelopmentWorld world, string folder)
    {
        this.world = world;
        this.folder = folder;
    }

    /// <summary>
    /// Empty until Photograph has run. The keys are compared with a fixed list in shooting order,
    /// so a new or renamed shot must be entered in LoginWindowTests too.
    /// </summary>
    public Dictionary<string, (string File, Func<Texture, string?> Check)> Shots { get; } = new();

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        var book = world.Store.Accounts.Book;
        var config = book.Config;
        // Half an hour before 21:00, which is where the 30 minutes looked for in the reminder come
        // from.
        config.Now = new DateTimeOffset(2026, 12, 25, 20, 30, 0, TimeSpan.FromHours(8));
        book.Config = config;
        // The start-up shots left a newer app version in the store; the app is current again.
        world.RestoreAppVersion();
        StartupScene.Load();
        yield return null;
        // Sixty real seconds for the whole walk, not for one wait: a slow first window leaves less
        // time for the later ones.
        var deadline = Time.RealtimeSinceStartup + 60;
        yield return new WaitUntil(() => InitTapTapSDK.Instance?.loginBtn is { SceneObject.ActiveInHierarchy: true } || Time.RealtimeSinceStartup > deadline);
        var screen = InitTapTapSDK.Instance!;
        var login = screen.loginBtn!.RectTransform;
        var agreement = screen.licence!.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        // The checks are chained with ??, so the first failure is the message reported and null
        // means that they passed. The sample points sit a few pixels inside the left edge, away
        // from the centred caption.
        yield return Shot("LoginScreen", shot =>
            Near(shot, new Vector2(ScreenRect(login).XMin + 12, ScreenRect(login).Center.Y), Red, "login button")
            ?? Ink(shot, agreement, 300, agreement.Text)
            ?? Near(shot, new Vector2(ScreenRect(screen.isAgree!.RectTransform).XMin + 2, ScreenRect(screen.isAgree.RectTransform).Center.Y), Gold, "agreement box"));

        // The agreement is ticked before the login button is pressed, as a player has to accept it
        // first.
        screen.isAgree!.IsOn = true;
        screen.loginBtn.Clicked.Invoke();
        yield return new WaitUntil(() => LoginWindow.Shown is not null || Time.RealtimeSinceStartup > deadline);
        var window = LoginWindow.Shown!;
        window.Account.Text = "lantern_fan";
        window.Password.Text = "secret-pass";
        var card = (RectTransform)window.Root.Transform.Find("Card Border")!;
        yield return Shot("LoginWindow", shot =>
            Near(shot, new Vector2(ScreenRect(card).XMin + 2, ScreenRect(card).Center.Y), Gold, "card border")
            ?? Near(shot, new Vector2(ScreenRect(window.LoginButton.RectTransform).XMin + 12, ScreenRect(window.LoginButton.RectTransform).Center.Y), Red, "login button")
            ?? Ink(shot, window.Account.TextLabel!, 150, "the account")
            ?? Ink(shot, window.Password.TextLabel!, 60, "the masked password"));

        window.RegisterButton.Clicked.Invoke();
        yield return new WaitUntil(() => screen.enterGameBtn is { SceneObject.ActiveInHierarchy: true } || Time.RealtimeSinceStartup > deadline);
        screen.enterGameBtn!.Clicked.Invoke();
        yield return new WaitUntil(() => RealNameWindow.Shown is not null || Time.RealtimeSinceStartup > deadline);
        var realName = RealNameWindow.Shown!;
        realName.PlayerName.Text = "张小红";
        // The check character is wrong on purpose: the weighted sum of the first 17 digits is 117,
        // which leaves 7 modulo 11 and calls for a final 5, not 1.
        realName.IdNumber.Text = "110105201106010021";
        realName.SubmitButton.Clicked.Invoke();
        yield return null;
        var status = realName.Status;
        // Copied now because the check runs after the walk has moved on, when the label may say
        // something else.
        var told = status.Text;
        yield return Shot("RealNameWindow", shot =>
            (told == RealNameWindow.BadNumberText ? null : $"status '{told}'")
            ?? Near(shot, new Vector2(ScreenRect(realName.SubmitButton.RectTransform).XMin + 12, ScreenRect(realName.SubmitButton.RectTransform).Center.Y), Red, "submit button")
            ?? Warn(shot, status, 150, told));

        // A minor born 2011-06-01, with the right check character this time.
        realName.IdNumber.Text = "110105201106010025";
        realName.SubmitButton.Clicked.Invoke();
        var panel = screen.antiAddicationPanel!;
        yield return new WaitUntil(() => panel.SceneObject.ActiveSelf || Time.RealtimeSinceStartup > deadline);
        var body = panel.content!;
        var reminder = body.Text;
        var confirm = panel.confrimBtn!.RectTransform;
        yield return Shot("HealthReminder", shot =>
            (reminder.Contains("30分钟", StringComparison.Ordinal) ? null : $"reminder '{reminder}'")
            ?? Near(shot, new Vector2(ScreenRect(confirm).XMin + 12, ScreenRect(confirm).Center.Y), Red, "confirm button")
            ?? Ink(shot, body, 600, reminder)
            ?? Gilt(shot, panel.tile!, 150, panel.tile!.Text));
        // Unpins the service's clock, so that whatever uses this world next isn't held at Friday
        // evening.
        config.Now = null;
        book.Config = config;

        IEnumerator Shot(string name, Func<Texture, string?> check)
        {
            // Half a second of real time lets the window settle, and the end of the frame is when
            // the back buffer holds the finished picture.
            yield return new WaitForRealSeconds(0.5f);
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            Shots[name] = (file, check);
        }
    }

    /// <summary>
    /// Counts light, warm pixels in the label's rectangle. For example, (0.9, 0.85, 0.6) counts,
    /// while a dark red such as (0.7, 0.1, 0.1) does not. Returns null once the least count is
    /// reached.
    /// </summary>
    private static string? Ink(Texture shot, Label label, int least, string what)
    {
        var ink = Count(shot, ScreenRect(label.RectTransform), c => c.R > 0.75f && c.G > 0.6f && c.B > 0.3f);
        return ink >= least ? null : $"'{what}': only {ink} text pixels in its area";
    }

    /// <summary>
    /// The upper limit on green and the low blue keep near-white text out, so a title drawn in the
    /// ordinary text colour doesn't pass as gold.
    /// </summary>
    private static string? Gilt(Texture shot, Label label, int least, string what)
    {
        var ink = Count(shot, ScreenRect(label.RectTransform), c => c.R > 0.8f && c.G is > 0.55f and < 0.85f && c.B < 0.45f);
        return ink >= least ? null : $"'{what}': only {ink} gold pixels in its area";
    }

    /// <summary>
    /// Blue is left open here; the green band of 0.4 to 0.7 is what separates the warning colour
    /// from pale text above it and deep red below it.
    /// </summary>
    private static string? Warn(Texture shot, Label label, int least, string what)
    {
        var ink = Count(shot, ScreenRect(label.RectTransform), c => c.R > 0.8f && c.G is > 0.4f and < 0.7f);
        return ink >= least ? null : $"'{what}': only {ink} warning pixels in its area";
    }
}
