using System.Collections;
using System.Numerics;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using GamePlay.Tool;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Routines;
using Lantern.Scenes;
using Lantern.Scripting;
using Lantern.UI;
using TapSdk.Windows;
using Varnock.Core;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the game around the play as a new player meets it in the shipped game scene: logged in
/// as a new adult player, the HUD with the daily reward's and the shop's red dots, the tutorial on a button and on
/// a seated guest in the world, the help on its cooking page, the daily reward card, the claim's notice, the shop
/// in Chinese, the settings panel in Chinese, then in English, the shop in English, and the clear-data
/// confirmation in English.
/// Each shot is kept with a check of its pixels (null when it looks right).
/// </summary>
internal sealed class MetaShots(string folder)
{
    private const string Account = "meta_player";

    public Dictionary<string, (string File, Func<Texture, string?> Check)> Shots { get; } = new();

    /// <summary>What went wrong on the way (a step not reached), empty when nothing did.</summary>
    public List<string> Problems { get; } = new();

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        var deadline = Time.RealtimeSinceStartup + 90;
        bool Late() => Time.RealtimeSinceStartup > deadline;

        // The shots before may leave English chosen and a minor remembered: this is a new player's first start.
        Localization.ChangeLanguage("zh-cn");
        var logout = TapSdk.TDSUser.Logout();
        yield return new WaitUntil(() => logout.IsCompleted || Late());
        StartupScene.Load();
        yield return null;
        yield return new WaitUntil(() => InitTapTapSDK.Instance?.loginBtn is { SceneObject.ActiveInHierarchy: true } || Late());
        var screen = InitTapTapSDK.Instance!;
        screen.isAgree!.IsOn = true;
        screen.loginBtn!.Clicked.Invoke();
        yield return new WaitUntil(() => LoginWindow.Shown is not null || Late());
        var window = LoginWindow.Shown!;
        window.Account.Text = Account;
        window.Password.Text = DevelopmentWorld.PlayerPassword;
        window.RegisterButton.Clicked.Invoke();
        yield return new WaitUntil(() => screen.enterGameBtn is { SceneObject.ActiveInHierarchy: true } || Late());
        screen.enterGameBtn!.Clicked.Invoke();
        yield return new WaitUntil(() => RealNameWindow.Shown is not null || Late());
        var realName = RealNameWindow.Shown!;
        realName.PlayerName.Text = "张小明";
        realName.IdNumber.Text = DevelopmentWorld.PlayerIdNumber;
        realName.SubmitButton.Clicked.Invoke();
        yield return new WaitUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && MetaLayer.IsBuilt() || Late());
        if (!MetaLayer.IsBuilt())
        {
            Problems.Add("the game scene with its meta layer was not reached");
            yield break;
        }
        var meta = new MetaLayer();

        var daily = meta.HudButton("Daily").RectTransform;
        var shopButton = meta.ShopButton.RectTransform;
        yield return Shot("Hud", shot =>
            Reddish(shot, daily, 500, "the daily button")
            ?? DotAt(shot, daily)
            ?? DotAt(shot, shopButton));

        meta.Call("StartTutorial");
        var view = meta.Part("TutorialView");
        var run = meta.Part("Tutorial");
        var guideWindow = (RectShaderController)MemberAccess.GetValue(view, "Window")!;
        yield return new WaitUntil(() => (int)MemberAccess.GetValue(run, "Step")! == 0 || Late());
        ((Button)MemberAccess.GetValue(view, "Next")!).Clicked.Invoke();
        yield return new WaitUntil(() => guideWindow.isCanClick || Late());
        var bubble = (SceneObject)MemberAccess.GetValue(view, "Bubble")!;
        var pressNext = guideWindow.target!;
        // The bubble moves on with the tutorial (it keeps off the window): measured now.
        var firstSpeech = ScreenRect((RectTransform)bubble.Transform);
        yield return Shot("Tutorial", shot =>
            Reddish(shot, pressNext, 500, "the button inside the window")
            ?? Dimmed(shot, Texture.FromImage("Hud", File.ReadAllBytes(Shots["Hud"].File)), new Vector2(270, 600))
            ?? Figure(shot)
            ?? Paper(shot, firstSpeech));
        // The leaflets bring a guest in; once it sits and orders the window frames it in the world.
        meta.LeafletButton.Clicked.Invoke();
        var guestDeadline = Time.RealtimeSinceStartup + 60;
        yield return new WaitUntil(() => (int)MemberAccess.GetValue(run, "Step")! == 2 && guideWindow.isCanClick && guideWindow.target?.GetComponent<GuideWorldTarget>() is not null
                                         || Time.RealtimeSinceStartup > guestDeadline);
        if (guideWindow.target?.GetComponent<GuideWorldTarget>() is null)
        {
            Problems.Add("the tutorial's window did not come to rest on a seated guest");
            yield break;
        }
        // Measured now: the shots are checked after the session, when these objects are gone.
        var frame = ScreenRect(guideWindow.target!);
        var speech = ScreenRect((RectTransform)bubble.Transform);
        var guideFigure = ScreenRect((RectTransform)((GuidCharacterController)MemberAccess.GetValue(view, "Guide")!).character!.Transform);
        yield return Shot("TutorialGuest", shot =>
            (frame.Overlaps(speech) || frame.Overlaps(guideFigure) ? $"the window {frame} is covered by the bubble {speech} or the guide {guideFigure}" : null)
            ?? Undimmed(shot, frame)
            ?? Dimmed(shot, Texture.FromImage("Hud", File.ReadAllBytes(Shots["Hud"].File)), OutsideOf(frame, speech, guideFigure))
            ?? Paper(shot, speech));
        ((Button)MemberAccess.GetValue(view, "Skip")!).Clicked.Invoke();
        var overlay = meta.Root("TutorialView");
        yield return new WaitUntil(() => !overlay.ActiveSelf || Late());

        // The help on its second page: the cooking picture, its heading and text.
        meta.HudButton("Settings").Clicked.Invoke();
        meta.PanelButton("Settings", "Help").Clicked.Invoke();
        meta.PanelButton("Help", "Next").Clicked.Invoke();
        var helpCard = Card(meta.Root("Help"));
        var picture = ScreenRect(meta.Member<GamePlay.Guid.Helper>("Help", "Viewer").mainImage!.RectTransform);
        var heading = ScreenRect((RectTransform)meta.Root("Help").Transform.Find("Card Border/Heading")!);
        var body = ScreenRect((RectTransform)meta.Root("Help").Transform.Find("Card Border/Text")!);
        var counter = meta.Member<string>("Help", "CounterText");
        yield return Shot("Help", shot =>
            (counter == "2 / 5" ? null : $"counter '{counter}'")
            ?? Wooden(shot, helpCard, new Rect(helpCard.XMin + 36, helpCard.YMax - 400, 100, 36))
            ?? Fire(shot, picture)
            ?? Reddish(shot, heading, 150, "the page's heading")
            ?? DarkText(shot, body, 800, "the page's text"));
        meta.PanelButton("Help", "Close").Clicked.Invoke();
        meta.PanelButton("Settings", "Close").Clicked.Invoke();

        meta.HudButton("Daily").Clicked.Invoke();
        var claim = meta.PanelButton("DailyPanel", "Claim").RectTransform;
        var dailyCard = Card(meta.Root("DailyPanel"));
        yield return Shot("DailyReward", shot =>
            Wooden(shot, dailyCard)
            ?? Near(shot, new Vector2(ScreenRect(claim).XMin + 12, ScreenRect(claim).Center.Y), Red, "claim button")
            ?? Ink(shot, claim, 150, "the claim button's label"));

        meta.PanelButton("DailyPanel", "Claim").Clicked.Invoke();
        var notice = NoticePanel.noticePanel!;
        var told = notice.msg!.Text;
        yield return Shot("DailyClaimed", shot =>
            (told == "获得 100 金币！" ? null : $"notice '{told}'")
            ?? Ink(shot, notice.msg.RectTransform, 200, told));
        notice.closeBtn!.Clicked.Invoke();
        meta.PanelButton("DailyPanel", "Close").Clicked.Invoke();

        meta.ShopButton.Clicked.Invoke();
        var shop = new ShopProbe(meta);
        var shopCard = Card(shop.Root);
        var tea = shop.Buy("tea").RectTransform;
        var recipesTab = shop.Tab(0).RectTransform;
        var tangyuan = (RectTransform)shop.Buy("tangyuan").Transform.Parent!;
        yield return Shot("Shop", shot =>
            Wooden(shot, shopCard)
            ?? Near(shot, new Vector2(ScreenRect(tea).XMin + 12, ScreenRect(tea).Center.Y), new Color(0.3f, 0.72f, 0.38f), "the owned dish's button")
            ?? Ink(shot, recipesTab, 120, "菜谱")
            ?? Drawn(shot, tangyuan, "the tangyuan's picture"));
        shop.Close.Clicked.Invoke();

        meta.HudButton("Settings").Clicked.Invoke();
        var clear = meta.PanelButton("Settings", "Clear").RectTransform;
        var sound = meta.Member<MovedToggle>("Settings", "Sound");
        var settingsCard = Card(meta.Root("Settings"));
        yield return Shot("Settings", shot =>
            Wooden(shot, settingsCard)
            ?? Near(shot, new Vector2(ScreenRect(clear).XMin + 12, ScreenRect(clear).Center.Y), Red, "clear-data button")
            ?? Near(shot, new Vector2(ScreenRect(sound.background!.RectTransform).XMin + 4, ScreenRect(sound.background.RectTransform).Center.Y), new Color(0.3f, 0.72f, 0.38f), "sound switch, on")
            ?? Ink(shot, clear, 150, "清除数据"));

        meta.Member<MultiBtnHelper>("Settings", "LanguageChoice").GetBtnMsgs()[1].btn!.Clicked.Invoke();
        List<string> Texts() => meta.Texts("Settings");
        // Each label is rewritten a moment after the change (its delayed refresh), which takes longer on a busy machine.
        yield return new WaitUntil(() => Texts().Contains("Settings") && Texts().Contains("Clear Data") || Late());
        var texts = Texts();
        yield return Shot("SettingsEnglish", shot =>
            (texts.Contains("Settings") && texts.Contains("Clear Data") && texts.Contains("Version 1.0.0") ? null : "texts: " + string.Join(", ", texts))
            ?? Ink(shot, clear, 150, "Clear Data"));

        meta.PanelButton("Settings", "Close").Clicked.Invoke();
        meta.ShopButton.Clicked.Invoke();
        shop.Tab(1).Clicked.Invoke();
        var table = shop.Buy("table").RectTransform;
        List<string> ShopTexts() => meta.Texts("ShopView");
        yield return new WaitUntil(() => ShopTexts().Contains("Teahouse Shop") && ShopTexts().Contains("Furniture") || Late());
        var shopTexts = ShopTexts();
        yield return Shot("ShopEnglish", shot =>
            (shopTexts.Contains("Teahouse Shop") && shopTexts.Contains("Tea table") && shopTexts.Contains("Buy") ? null : "texts: " + string.Join(", ", shopTexts))
            ?? Wooden(shot, shopCard)
            ?? Reddish(shot, table, 1500, "the table's buy button")
            ?? Ink(shot, table, 100, "Buy"));
        shop.Close.Clicked.Invoke();

        // The help's longest page and the daily card, in English.
        meta.HudButton("Settings").Clicked.Invoke();
        meta.PanelButton("Settings", "Help").Clicked.Invoke();
        for (var page = 0; page < 2; page++)
            meta.PanelButton("Help", "Next").Clicked.Invoke();
        yield return EnglishCard("HelpEnglish", "Help", ["Serving", "Next"], shot => DarkText(shot, body, 800, "the page's text"));
        meta.PanelButton("Help", "Close").Clicked.Invoke();
        meta.PanelButton("Settings", "Close").Clicked.Invoke();
        meta.HudButton("Daily").Clicked.Invoke();
        yield return EnglishCard("DailyEnglish", "DailyPanel", ["Daily Reward", "Claimed today. See you tomorrow!"], shot => Wooden(shot, dailyCard));
        meta.PanelButton("DailyPanel", "Close").Clicked.Invoke();
        SpeechFits(meta.Part("TutorialView"));
        meta.HudButton("Settings").Clicked.Invoke();

        meta.PanelButton("Settings", "Clear").Clicked.Invoke();
        var box = MessageBox.Instance!;
        var question = box.title!.Text;
        yield return Shot("ClearConfirm", shot =>
            (question.StartsWith("Delete all your data?", StringComparison.Ordinal) ? null : $"question '{question}'")
            ?? Near(shot, new Vector2(ScreenRect(box.confirmBtn!.RectTransform).XMin + 12, ScreenRect(box.confirmBtn.RectTransform).Center.Y), Red, "delete button")
            ?? Ink(shot, box.title.RectTransform, 300, question));
        box.Cancel();
        meta.PanelButton("Settings", "Close").Clicked.Invoke();
        Localization.ChangeLanguage("zh-cn");
        SpeechFits(meta.Part("TutorialView"));

        // A card in English once its labels are rewritten: the texts asked for, each inside its rectangle, and the card's own check.
        IEnumerator EnglishCard(string name, string part, string[] expected, Func<Texture, string?> check)
        {
            List<string> Texts() => meta.Texts(part);
            yield return new WaitUntil(() => Texts().Contains(expected[0]) || Late());
            var (texts, over) = (Texts(), Overflowing(meta.Root(part)));
            yield return Shot(name, shot => (expected.All(texts.Contains) ? null : "texts: " + string.Join(", ", texts)) ?? over ?? check(shot));
        }

        IEnumerator Shot(string name, Func<Texture, string?> check)
        {
            yield return new WaitForRealSeconds(0.5f);
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            Shots[name] = (file, check);
        }
    }

    // Every line the guide says, in the current language, laid out inside the speech bubble with its button under it.
    private void SpeechFits(object view)
    {
        var keys = File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Startup", "Localization.csv")).Select(l => l.Split(',')[0])
            .Where(k => k.StartsWith("meta.tutorial.", StringComparison.Ordinal) && k is not ("meta.tutorial.next" or "meta.tutorial.skip")).ToList();
        if (keys.Count < 10)
            Problems.Add($"only {keys.Count} lines of the guide in the texts table");
        var say = view.GetType().GetMethod("Say")!;
        var speech = (Label)MemberAccess.GetValue(view, "_speech")!;
        foreach (var key in keys)
        {
            say.Invoke(view, [Localization.GetString(key), true]);
            if (speech.Layout.Size.X > speech.RectTransform.Rect.Width + 1 || speech.Layout.Size.Y > speech.RectTransform.Rect.Height + 1)
                Problems.Add($"the guide's '{speech.Text}' ({Localization.CurrentLanguage}) takes {speech.Layout.Size} in the bubble's {speech.RectTransform.Rect.Size}");
        }
        view.GetType().GetMethod("Clear")!.Invoke(view, null);
    }

    internal static Rect Card(SceneObject root) => ScreenRect((RectTransform)root.Transform.Find("Card Border")!);

    // The red dot sits on the button's upper right corner.
    internal static string? DotAt(Texture shot, RectTransform button)
    {
        var corner = ScreenRect(button);
        var red = Count(shot, new Rect(corner.XMax - 22, corner.YMax - 22, 26, 26), c => c.R > 0.8f && c.G < 0.35f && c.B < 0.35f);
        return red >= 60 ? null : $"the red dot: only {red} red pixels at the button's corner";
    }

    // The game in the middle of the screen, far darker under the dimming than without it.
    private static string? Dimmed(Texture shot, Texture undimmed, Vector2 at)
    {
        var (c, u) = (Pixel(shot, at), Pixel(undimmed, at));
        return c.R + c.G + c.B < 0.6f * (u.R + u.G + u.B) ? null : $"the screen at {at} is not dimmed ({c.ToHex()}, {u.ToHex()} without the tutorial)";
    }

    // The guide stands at the left, above the bottom row of buttons.
    private static string? Figure(Texture shot)
    {
        var bright = Count(shot, new Rect(30, 260, 130, 220), c => c.R + c.G + c.B > 1.2f);
        return bright > 3000 ? null : $"the guide: only {bright} bright pixels where it stands";
    }

    internal static string? Paper(Texture shot, Rect bubble)
    {
        var paper = Count(shot, bubble, c => c.R > 0.9f && c.G > 0.85f && c.B > 0.7f);
        return paper > 20000 ? null : $"the speech bubble: only {paper} paper pixels";
    }

    // The wooden frame along the card's left edge, the paper inside it (along the edge, or in the given free spot of a card full of pictures).
    internal static string? Wooden(Texture shot, Rect card, Rect? blank = null)
    {
        var frame = Count(shot, new Rect(card.XMin + 4, card.YMin + 40, 14, card.Height - 80), c => c.R is > 0.3f and < 0.75f && c.G is > 0.15f and < 0.5f && c.B < 0.3f && c.R > c.G);
        var paperRect = blank ?? new Rect(card.XMin + 36, card.YMin + 40, 12, card.Height - 80);
        var paper = Count(shot, paperRect, c => c.R > 0.9f && c.G > 0.85f && c.B > 0.65f);
        return frame > 10 * (card.Height - 80) && paper > 0.66f * paperRect.Width * paperRect.Height ? null : $"the wooden card: {frame} frame and {paper} paper pixels along its left edge";
    }

    // The top half of a card holds its picture: far from all paper there.
    private static string? Drawn(Texture shot, RectTransform card, string what)
    {
        var area = ScreenRect(card);
        var top = new Rect(area.XMin + 20, area.YMax - 110, area.Width - 40, 90);
        var drawn = Count(shot, top, c => !(c.R > 0.9f && c.G > 0.85f && c.B > 0.7f));
        return drawn > 1500 ? null : $"{what}: only {drawn} drawn pixels where it stands";
    }

    // The framed guest is drawn at full light: its white order bubble could not be as bright under the dimming.
    private static string? Undimmed(Texture shot, Rect frame)
    {
        var bright = Count(shot, frame, c => c.R + c.G + c.B > 2.4f);
        return bright >= 150 ? null : $"the framed guest: only {bright} bright pixels inside the window";
    }

    // A point of the game beside the window at its height, or above or below it, where neither the speech bubble nor
    // the guide stands (the guest's seat, and so the window, differs from run to run).
    private static Vector2 OutsideOf(Rect window, params Rect[] covered) =>
        new[]
        {
            new Vector2(window.XMin - 60, window.Center.Y), new Vector2(window.XMax + 60, window.Center.Y),
            new Vector2(window.Center.X, window.YMax + 60), new Vector2(window.Center.X, window.YMin - 60),
        }.FirstOrDefault(p => p.X is > 10 and < 530 && p.Y is > 140 and < 860 && !covered.Any(c => c.Contains(p)), new Vector2(window.XMax + 60, window.Center.Y));

    // The lit stove's fire in the cooking page's picture.
    private static string? Fire(Texture shot, Rect picture)
    {
        var fire = Count(shot, picture, c => c.R > 0.9f && c.G is > 0.45f and < 0.85f && c.B < 0.45f);
        return fire >= 300 ? null : $"the help picture: only {fire} fire pixels";
    }

    // Dark brown letters on the card's paper.
    private static string? DarkText(Texture shot, Rect area, int least, string what)
    {
        var ink = Count(shot, area, c => c.R < 0.55f && c.G < 0.4f && c.B < 0.3f);
        return ink >= least ? null : $"{what}: only {ink} dark text pixels in its area";
    }

    internal static string? Reddish(Texture shot, RectTransform area, int least, string what) => Reddish(shot, ScreenRect(area), least, what);

    internal static string? Reddish(Texture shot, Rect area, int least, string what)
    {
        var red = Count(shot, area, c => c.R > 0.7f && c.G < 0.4f && c.B < 0.35f);
        return red >= least ? null : $"{what}: only {red} red pixels in its area";
    }

    internal static string? Ink(Texture shot, RectTransform area, int least, string what)
    {
        var ink = Count(shot, ScreenRect(area), c => c.R > 0.75f && c.G > 0.6f && c.B > 0.3f);
        return ink >= least ? null : $"'{what}': only {ink} text pixels in its area";
    }
}
