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
using static EndToEnd.Tests.MetaShots;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// A scripted first session of a new player in the real window, every press made with the X server's pointer:
/// the device has no save and nobody is logged in; the player logs in (registering) and goes through the whole
/// tour by pressing what its window frames (the leaflets, the first guest, the first stove, the ready dish, the
/// daily reward, the settings, ...) until the guest served in it has paid; then buys a tea table in the shop,
/// saying yes to the price question, and switches the settings to English. Each step is photographed and checked by its pixels.
/// </summary>
internal sealed class NewPlayerShots(DevelopmentWorld world, string folder)
{
    private const string Account = "first_timer";
    // The shop's tea table (the first piece a new teahouse can buy).
    private const int TablePrice = 120;

    private readonly List<string> _log = [];

    // The shot after the tour, read once for the checks of every tour step that compare against it.
    private Texture? _undimmed;

    /// <summary>Each shot's file and its check (null when it looks right), run on the shot when the test reads it.</summary>
    public Dictionary<string, (string File, Func<Texture, string?> Check)> Shots { get; } = new();

    /// <summary>What went wrong on the way (a step not reached), empty when nothing did.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The tour's steps in the order they were met (the last part of their speech keys).</summary>
    public List<string> Steps { get; } = new();

    /// <summary>What the session saw happen, for a failure's message.</summary>
    public string Log => string.Join("; ", _log);

    private Texture Undimmed => _undimmed ??= Texture.FromImage("Served", File.ReadAllBytes(Shots["Served"].File));

    public IEnumerator Photograph(Func<GraphicsDevice> device, Func<(int X, int Y)> window)
    {
        var deadline = Time.RealtimeSinceStartup + 150;
        bool Late() => Time.RealtimeSinceStartup > deadline;
        using var pointer = new XPointer();
        IEnumerator Tap(Component target) => pointer.Tap(window, ScreenRect((RectTransform)target.Transform).Center);

        Localization.ChangeLanguage("zh-cn");
        var logout = TapSdk.TDSUser.Logout();
        yield return new WaitUntil(() => logout.IsCompleted || Late());
        StartupScene.Load();
        yield return null;
        yield return new WaitUntil(() => InitTapTapSDK.Instance?.loginBtn is { SceneObject.ActiveInHierarchy: true } || Late());
        // The game scene of the sessions before is gone and wrote its save as it went: the device is a new player's now.
        foreach (var file in new[] { "save.json", "save.backup.json" })
            File.Delete(Path.Combine(world.Persistent, file));
        var screen = InitTapTapSDK.Instance!;
        yield return Tap(screen.isAgree!);
        yield return Tap(screen.loginBtn!);
        yield return new WaitUntil(() => LoginWindow.Shown is not null || Late());
        if (LoginWindow.Shown is not { } login)
        {
            Problems.Add($"the login window did not open (agreement ticked: {screen.isAgree!.IsOn})");
            yield break;
        }
        login.Account.Text = Account;
        login.Password.Text = DevelopmentWorld.PlayerPassword;
        yield return Tap(login.RegisterButton);
        yield return new WaitUntil(() => screen.enterGameBtn is { SceneObject.ActiveInHierarchy: true } || Late());
        yield return Tap(screen.enterGameBtn!);
        yield return new WaitUntil(() => RealNameWindow.Shown is not null || Late());
        if (RealNameWindow.Shown is not { } realName)
        {
            Problems.Add("the real-name window did not open after registering");
            yield break;
        }
        realName.PlayerName.Text = "李新新";
        realName.IdNumber.Text = DevelopmentWorld.PlayerIdNumber;
        yield return Tap(realName.SubmitButton);
        yield return new WaitUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && MetaLayer.IsBuilt() && TeahouseShots.FindGame() is not null || Late());
        if (!MetaLayer.IsBuilt() || TeahouseShots.FindGame() is not { } found)
        {
            Problems.Add("the teahouse with its meta layer was not reached after the login");
            yield break;
        }
        var meta = new MetaLayer();
        var house = new TeahouseShots.Hot(found);
        var coinsAtStart = house.Coins;

        // The tour is offered to the new player at once; each step's framed target is pressed where it is drawn.
        if (meta.Part("Tutorial") is not { } run)
        {
            Problems.Add("no tutorial was offered to the new player");
            yield break;
        }
        var view = meta.Part("TutorialView");
        var spotlight = (RectShaderController)MemberAccess.GetValue(view, "Window")!;
        var bubble = (RectTransform)((SceneObject)MemberAccess.GetValue(view, "Bubble")!).Transform;
        var (skip, bar) = (ScreenRect(((Button)MemberAccess.GetValue(view, "Skip")!).RectTransform), ScreenRect((RectTransform)house.CoinsLabel.Transform.Parent!));
        var steps = (System.Collections.IList)MemberAccess.GetValue(run, "_steps")!;
        int At() => (int)MemberAccess.GetValue(run, "Step")!;
        bool Waiting() => (int)MemberAccess.GetValue(run, "_waiting")! >= 0;
        bool Over() => (bool)MemberAccess.GetValue(run, "IsOver")!;
        var done = -1;
        var claimed = "";
        while (!Over() && !Late())
        {
            yield return new WaitUntil(() => Over() || At() > done && !Waiting() && spotlight.isCanClick && spotlight.target is not null || Late());
            if (Over() || Late())
                break;
            var step = At();
            var key = (string)MemberAccess.GetValue(steps[step]!, "SpeechKey")!;
            var name = key[(key.LastIndexOf('.') + 1)..];
            Steps.Add(name);
            // Measured now: the shots are checked after the session, when these objects are gone.
            var (said, expected) = ((string)MemberAccess.GetValue(view, "SpeechText")!, Localization.GetString(key));
            var frame = ScreenRect(spotlight.target!);
            var speech = ScreenRect(bubble);
            var inWorld = spotlight.target!.GetComponent<GuideWorldTarget>() is not null;
            yield return Shot("Tutorial-" + name, shot =>
                (said == expected ? null : $"the guide says '{said}', not '{expected}'")
                ?? (skip.Overlaps(bar) ? $"the skip button at {skip} lies on the top bar at {bar}" : null)
                ?? Paper(shot, speech)
                ?? Lit(shot, name, frame, inWorld)
                ?? RoundAround(shot, frame, inWorld)
                ?? DimmedAround(shot, frame, speech));
            var before = house.Coins;
            yield return pointer.Tap(window, frame.Center);
            _log.Add($"{name}: coins {before} -> {house.Coins}");
            if (name == "claim")
            {
                yield return new WaitUntil(() => NoticePanel.noticePanel is { SceneObject.ActiveSelf: true } || Late());
                claimed = NoticePanel.noticePanel!.msg!.Text;
                yield return Tap(NoticePanel.noticePanel!.closeBtn!);
            }
            done = step;
        }
        if (!Over())
        {
            Problems.Add($"the tour did not end (at step {At()}): " + Log);
            yield break;
        }
        yield return Tap(meta.PanelButton("Settings", "Close"));

        // The guest served in the tour eats and pays (perhaps already during the tour): a happy guest's payment
        // raises the fame, which a new teahouse starts without.
        int Fame() => (int)house.House.State.Fame;
        yield return new WaitUntil(() => Fame() > 0 || Late());
        if (Fame() == 0)
        {
            Problems.Add("the guest served in the tour did not pay: " + Log);
            yield break;
        }
        yield return new WaitForRealSeconds(0.3f);
        var coinsServed = house.Coins;
        var (coinsArea, coinsShown) = (ScreenRect(house.CoinsLabel.RectTransform), house.CoinsLabel.Text);
        _log.Add($"fame {Fame()}; coins {coinsAtStart} at the start, {coinsServed} now");
        yield return Shot("Served", shot =>
            (claimed == "获得 100 金币！" ? null : $"the daily reward's notice '{claimed}'")
            ?? (coinsShown.Contains(coinsServed.ToString(), StringComparison.Ordinal) ? null : $"the coins read '{coinsShown}', not {coinsServed}")
            ?? TeahouseShots.Ink(shot, coinsArea, 40, $"the coins '{coinsShown}'"));

        // A purchase in the shop: a tea table from the furniture, its price asked, yes pressed.
        yield return Tap(meta.ShopButton);
        var shop = new ShopProbe(meta);
        yield return new WaitUntil(() => shop.Root.ActiveSelf || Late());
        yield return Tap(shop.Tab(1));
        yield return new WaitUntil(() => shop.Shown == "Furniture" || Late());
        var tables = TableCount();
        yield return Tap(shop.Buy("table"));
        var box = MessageBox.Instance!;
        yield return new WaitUntil(() => box.SceneObject.ActiveSelf || Late());
        var question = box.title!.Text;
        var buy = ScreenRect(box.confirmBtn!.RectTransform);
        var questionArea = box.title.RectTransform;
        yield return Shot("BuyQuestion", shot =>
            (question == $"花费 {TablePrice} 金币购买？" ? null : $"question '{question}'")
            ?? Near(shot, new Vector2(buy.XMin + 12, buy.Center.Y), Red, "the buy button")
            ?? Ink(shot, questionArea, 300, question));
        var beforeBuy = house.Coins;
        yield return Tap(box.confirmBtn!);
        yield return new WaitUntil(() => TableCount() > tables && !box.SceneObject.ActiveSelf || Late());
        // The purchase's notice lies over the shop (its backdrop would take a press on the shop's close): it is
        // read, closed with its own button, and then the shop is closed with one press.
        var notice = NoticePanel.noticePanel!;
        yield return new WaitUntil(() => notice.SceneObject.ActiveSelf || Late());
        var told = notice.msg!.Text;
        yield return Tap(notice.closeBtn!);
        yield return new WaitUntil(() => !notice.SceneObject.ActiveSelf || Late());
        yield return Tap(shop.Close);
        yield return new WaitUntil(() => !shop.Root.ActiveSelf || Late());
        var (coinsBought, tablesBought) = (house.Coins, TableCount());
        var (boughtShown, stillAsked, shopOpen) = (house.CoinsLabel.Text, box.SceneObject.ActiveSelf, shop.Root.ActiveSelf);
        yield return Shot("Bought", shot =>
            (tablesBought == tables + 1 && coinsBought == beforeBuy - TablePrice ? null : $"tables {tables} -> {tablesBought}, coins {beforeBuy} -> {coinsBought}")
            ?? (stillAsked ? "the question stays open" : null)
            ?? (told == "购买成功：茶桌" ? null : $"the purchase's notice '{told}'")
            ?? (shopOpen ? "one press on the shop's close left it open" : null)
            ?? (boughtShown.Contains(coinsBought.ToString(), StringComparison.Ordinal) ? null : $"the coins read '{boughtShown}', not {coinsBought}")
            ?? TeahouseShots.Ink(shot, coinsArea, 40, $"the coins '{boughtShown}'"));
        int TableCount() => ((IEnumerable<object>)house.House.State.Furniture).Cast<dynamic>().Count(f => (string)f.Furniture == "table");

        // The settings, switched to English by the language tab.
        yield return Tap(meta.HudButton("Settings"));
        yield return new WaitUntil(() => meta.PanelShown("Settings") || Late());
        yield return Tap(meta.Member<MultiBtnHelper>("Settings", "LanguageChoice").GetBtnMsgs()[1].btn!);
        List<string> Texts() => meta.Texts("Settings");
        List<string> Captions() => ((SceneObject)MemberAccess.GetValue(meta.Hud!, "Root")!).GetComponentsInChildren<Label>().Select(l => l.Text)
            .Concat(house.HudTexts()).ToList();
        // Each label is rewritten a moment after the change (its own delayed refresh), so wait for every one checked.
        string[] settingsTexts = ["Settings", "Sound", "Music", "Language", "Clear Data"];
        string[] hudCaptions = ["Settings", "Daily", "Leaflets", "Festival"];
        yield return new WaitUntil(() => settingsTexts.All(Texts().Contains) && hudCaptions.All(Captions().Contains) || Late());
        var (texts, captions, language) = (Texts(), Captions(), Localization.CurrentLanguage);
        var settingsCard = Card(meta.Root("Settings"));
        var clear = meta.PanelButton("Settings", "Clear").RectTransform;
        yield return Shot("SettingsEnglish", shot =>
            (settingsTexts.All(texts.Contains) ? null : "settings texts: " + string.Join(", ", texts))
            ?? (hudCaptions.All(captions.Contains) ? null : "HUD captions: " + string.Join(", ", captions))
            ?? (language == "en-us" ? null : $"the language is {language}")
            ?? Wooden(shot, settingsCard)
            ?? Ink(shot, clear, 150, "Clear Data"));
        yield return Tap(meta.PanelButton("Settings", "Close"));
        Localization.ChangeLanguage("zh-cn");

        IEnumerator Shot(string name, Func<Texture, string?> check)
        {
            // Panels grow in for 0.2 s.
            yield return new WaitForRealSeconds(0.25f);
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, "NewPlayer" + name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            Shots[name] = (file, check);
        }
    }

    // What the window frames is drawn at full light: the red buttons red, the wooden close buttons their wood; a framed
    // guest or stove is checked by the meta shots.
    private static string? Lit(Texture shot, string step, Rect frame, bool inWorld) => step switch
    {
        _ when inWorld => null,
        "close" or "shopClose" => Near(shot, new Vector2(frame.XMin + 12, frame.Center.Y), new Color(0.6f, 0.4f, 0.22f), "the wooden close button inside the window"),
        _ => Reddish(shot, frame, 300, "the button inside the window"),
    };

    // The window around a round (square) button is round: the corners of the button's square are dimmed, as they
    // are not after the tour. The top corners are taken: the captions lie under the bottom ones.
    private string? RoundAround(Texture shot, Rect frame, bool inWorld)
    {
        if (inWorld || MathF.Abs(frame.Width - frame.Height) > 0.1f * MathF.Max(frame.Width, frame.Height))
            return null;
        foreach (var corner in new[] { new Vector2(frame.XMin + 3, frame.YMax - 3), new Vector2(frame.XMax - 3, frame.YMax - 3) })
        {
            var (c, u) = (Pixel(shot, corner), Pixel(Undimmed, corner));
            if (c.R + c.G + c.B >= 0.7f * (u.R + u.G + u.B))
                return $"the window's corner at {corner} is not dimmed ({c} against {u} after the tour): the window around the round button is not round";
        }
        return null;
    }

    // The rest of the screen (outside the window and the bubble) is much darker than after the tour, when nothing is dimmed.
    private string? DimmedAround(Texture shot, Rect frame, Rect speech)
    {
        var (dim, lit) = (0f, 0f);
        for (var y = 4; y < shot.Height; y += 16)
        {
            for (var x = 4; x < shot.Width; x += 16)
            {
                var at = new Vector2(x, y);
                if (frame.Contains(at) || speech.Contains(at))
                    continue;
                var (c, u) = (Pixel(shot, at), Pixel(Undimmed, at));
                dim += c.R + c.G + c.B;
                lit += u.R + u.G + u.B;
            }
        }
        return dim < 0.75f * lit ? null : $"the screen around the window is not dimmed ({dim:0} against {lit:0} after the tour)";
    }
}
