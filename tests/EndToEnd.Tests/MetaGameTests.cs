/*
 * Plays the meta layer (daily reward, settings, shop, help, tutorial, music and save) by clicking
 * its buttons in a headless world. A test enters the game scene, waits for MetaLayer.Built, then
 * alternates clicks with Step or RunUntil, because saving, moving windows and rewritten labels
 * need frames to pass. Hot classes are read through MemberAccess by member name, so renaming one
 * there shows up here at run time and not when compiling. Tests that plant a save file must do so
 * before the scene is entered, as it is read while the layer is built.
 */
using System.Numerics;
using GamePlay.Tool;
using Lantern;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.EngineTaps;
using static EndToEnd.Tests.NoticeTaps;

namespace EndToEnd.Tests;

/// <summary>
/// The game around the play as the player gets it: the real content packed, the hot start run
/// headless, the meta layer's buttons, panels and save driven with clicks between fixed frames.
/// </summary>
public sealed class MetaGameTests
{
    [Fact]
    public void A_new_player_claims_the_daily_reward_once_switches_sound_and_language_and_clears_the_data_after_confirming()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        Assert.Equal(1, world.SceneFileBinds("MetaGame"));
        var meta = MetaLayer.Built(world, "the meta layer is built");
        // Kept to the end of the test: the daily claim is measured against it, and so is the purse
        // of the new player after the data is cleared.
        var start = meta.Coins;
        Assert.True(start > 0, "the teahouse opens with its starting coins");
        Assert.False(meta.Root("Hud").Transform.Find("Coins")!.SceneObject.ActiveSelf, "the teahouse shows the coins itself");

        Assert.True(meta.DotShown("daily"), "the daily reward's red dot is lit for a new player");
        Click(meta.HudButton("Daily"));
        Assert.True(meta.PanelShown("DailyPanel"));
        Click(meta.PanelButton("DailyPanel", "Claim"));
        Assert.Equal(start + 100, meta.Coins);
        // The teahouse holds its own view of the coins; both must move together, or the bar and
        // the save would disagree with the panel.
        Assert.Equal(start + 100, meta.TeahouseCoins);
        Assert.False(meta.DotShown("daily"), "the red dot goes once the reward is claimed");
        Assert.Equal("获得 100 金币！", NoticeText());
        Assert.Equal("今天已经领过了，明天再来吧！", meta.Member<string>("DailyPanel", "LineText"));
        CloseNotice();
        // A second claim on the same day must change nothing, so the balance is still one reward
        // of 100 above the start.
        Click(meta.PanelButton("DailyPanel", "Claim"));
        Assert.Equal(start + 100, meta.Coins);
        Click(meta.PanelButton("DailyPanel", "Close"));
        Assert.False(meta.PanelShown("DailyPanel"));
        // The save is written in the frames after a change, not within the click, so two frames
        // pass before the file is read.
        Step(2);
        Assert.Equal(start + 100, world.Saved()["teahouse"]!["Coins"]!.GetValue<int>());

        Click(meta.HudButton("Settings"));
        Assert.True(meta.PanelShown("Settings"));
        Assert.Equal("版本 1.0.0", meta.Member<string>("Settings", "VersionText"));
        var sound = meta.Member<MovedToggle>("Settings", "Sound");
        Assert.True(sound.isOn);
        Click(sound.background!.RectTransform);
        // Twenty frames give the knob time to slide back; its position is then compared with
        // startValue, the resting place for off.
        Step(20);
        Assert.False(sound.isOn);
        Assert.Equal(sound.startValue, sound.movedObj!.RectTransform.AnchoredPosition);
        Assert.False(world.Saved()["soundOn"]!.GetValue<bool>());
        Assert.True(Lantern.Audio.Sound.Muted, "the sound switch turns the game's sound off");
        // Changed behind the panel's back, without a click, to show that the save follows the
        // sound state itself and not just the switch.
        Lantern.Audio.Sound.Muted = false;
        Step(2);
        Assert.True(world.Saved()["soundOn"]!.GetValue<bool>(), "the game's sound turned on elsewhere is saved too");
        Lantern.Audio.Sound.Muted = true;

        var english = meta.Member<MultiBtnHelper>("Settings", "LanguageChoice").GetBtnMsgs()[1].btn!;
        Click(english.RectTransform);
        // The language changes within the click, whereas the labels follow later; that is why this
        // line needs no wait and the texts below do.
        Assert.Equal("en-us", Localization.CurrentLanguage);
        // Each label is rewritten a moment after the change (its delayed refresh), not all in the same frame.
        world.RunUntil(() => meta.Texts("Settings").Contains("Clear Data") && meta.Texts("Hud").Contains("Daily"), "the panel's and the buttons' texts change to English");
        var texts = meta.Texts("Settings");
        Assert.Contains("Settings", texts);
        Assert.Contains("Sound", texts);
        Assert.Contains("Music", texts);
        Assert.Contains("Clear Data", texts);
        Assert.Contains("Version 1.0.0", texts);
        Assert.Contains("Daily", meta.Texts("Hud"));
        var bar = MemberAccess.GetValue(meta.Teahouse, "Hud")!;
        // Reads private labels of the teahouse bar by field name and returns what they show at the
        // moment of the call.
        string BarText(string label) => ((Label)MemberAccess.GetValue(bar, label)!).Text;
        // Rewritten with the panel, not at the next change of the numbers.
        Assert.StartsWith("Fame ", BarText("_fame"));
        Assert.StartsWith("Lv ", BarText("_level"));

        Click(meta.PanelButton("Settings", "Clear"));
        var box = MessageBox.Instance!;
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.StartsWith("Delete all your data?", box.title!.Text);
        Click(box.cancelBtn!.RectTransform);
        // Cancelling must leave the save where it is; the same box is then opened again and
        // confirmed.
        Assert.True(File.Exists(Path.Combine(world.Persistent, "save.json")));
        Click(meta.PanelButton("Settings", "Clear"));
        // The old game object is remembered so that the restarted layer can be told from the one
        // still standing just after the click.
        var game = meta.Game;
        Click(box.confirmBtn!.RectTransform);

        // The house starts again from nothing: a new teahouse, the tutorial offered, the notice told there.
        world.RunUntil(() => MetaLayer.IsBuilt() && new MetaLayer().Game != game, "the scene starts again after the data is cleared");
        // A fresh wrapper is needed because the earlier one still points into the scene that was
        // torn down.
        meta = new MetaLayer();
        Assert.False(File.Exists(Path.Combine(world.Persistent, "save.backup.json")));
        // In the English the player chose above ("清除数据成功" to a Chinese player).
        Assert.Equal("Your data was cleared", NoticeText());
        Assert.Equal(start, meta.Coins);
        Assert.True(meta.DotShown("daily"), "a cleared player has a daily reward waiting again");
        Assert.NotNull(meta.Part("Tutorial"));
        Step(2);
        // Nothing of the old player is written back; the new one is saved from its first change.
        Assert.True(!File.Exists(Path.Combine(world.Persistent, "save.json")) || world.Saved()["teahouse"]!["Coins"]!.GetValue<int>() == start);
        world.AssertNoProblems();
    }

    [Fact]
    public void A_truncated_save_falls_back_to_the_backup_and_the_player_is_told_in_the_window()
    {
        using var world = new DevelopmentWorld();
        Directory.CreateDirectory(world.Persistent);
        // The backup has 40 coins and 3 fame, the main save 75 and 9, so the numbers seen later
        // tell which file was loaded.
        File.WriteAllText(Path.Combine(world.Persistent, "save.backup.json"), """{"version": 1, "tutorialDone": true, "teahouse": {"Coins": 40, "Fame": 3, "Level": 1, "UnlockedRecipes": ["tea"], "Furniture": []}}""");
        var whole = """{"version": 1, "tutorialDone": true, "teahouse": {"Coins": 75, "Fame": 9, "Level": 1, "UnlockedRecipes": ["tea"], "Furniture": []}}""";
        // The first 60 characters end inside the coin count, at "Coins": 7, so the text is not
        // complete JSON and must not be read as a purse of 7.
        File.WriteAllText(Path.Combine(world.Persistent, "save.json"), whole[..60]);

        world.EnterGameScene();
        Assert.Equal(1, world.SceneFileBinds("MetaGame"));
        var meta = MetaLayer.Built(world, "the meta layer is built");

        Assert.Equal((40, 3), (meta.TeahouseCoins, meta.TeahouseFame));
        Assert.Equal("存档文件已损坏，已为你恢复到上一次保存的进度。", NoticeText());
        Assert.True(NoticePanel.noticePanel!.SceneObject.ActiveInHierarchy);
        // The damaged text is kept under another name, character for character, so the player's
        // broken save isn't lost when a new one is written.
        Assert.Equal(whole[..60], File.ReadAllText(Path.Combine(world.Persistent, "save.damaged.json")));
        // The damage is logged as a problem, which is why this test looks for that line and
        // doesn't end with a check for no problems.
        Assert.Contains(world.Logs.Problems, p => p.Contains("was damaged", StringComparison.Ordinal) && p.Contains("save.damaged.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_naming_a_piece_and_a_dish_a_content_update_removed_opens_without_them_and_keeps_the_rest()
    {
        using var world = new DevelopmentWorld();
        Directory.CreateDirectory(world.Persistent);
        // Three entries don't fit the content: the dish "jiaozi", the piece "swing", and a table
        // at column 12. The other four pieces and the tea are valid and must survive.
        File.WriteAllText(Path.Combine(world.Persistent, "save.json"), """
            {"version": 1, "tutorialDone": true, "teahouse": {"Coins": 275, "Fame": 9, "Level": 1,
             "UnlockedRecipes": ["tea", "jiaozi"],
             "Furniture": [{"Furniture": "counter", "Col": 0, "Row": 1}, {"Furniture": "stove", "Col": 4, "Row": 1},
                           {"Furniture": "table", "Col": 2, "Row": 4}, {"Furniture": "swing", "Col": 3, "Row": 6},
                           {"Furniture": "table", "Col": 12, "Row": 4}, {"Furniture": "table", "Col": 6, "Row": 4}]}}
            """);

        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");

        Assert.Equal((275, 9), (meta.TeahouseCoins, meta.TeahouseFame));
        Assert.Equal(["tea"], (List<string>)MemberAccess.GetValue(MemberAccess.GetValue(meta.Teahouse, "State")!, "UnlockedRecipes")!);
        // Two of the three tables are left, at columns 2 and 6, and between them they give four
        // seats.
        Assert.Equal(4, ((System.Collections.ICollection)MemberAccess.GetValue(meta.House, "Seats")!).Count);
        // Assert.Single demands one log line for each stray, so an entry dropped silently fails
        // here and so does one reported twice.
        foreach (var stray in new[] { "\"swing\" at (3, 6)", "\"table\" at (12, 4)", "\"jiaozi\"" })
            Assert.Single(world.Logs.Problems, p => p.Contains(stray, StringComparison.Ordinal));
        // Together with the loop above this shows that the three strays account for the whole list
        // of problems.
        Assert.Equal(3, world.Logs.Problems.Length);
        Assert.False(NoticePanel.noticePanel is { SceneObject.ActiveSelf: true }, "nothing is said to the player");

        // The next save (here after the leaflets' cost) no longer has them; the house plays on what is left.
        Click(meta.LeafletButton);
        Step(2);
        var saved = world.Saved()["teahouse"]!;
        // The leaflets cost 10, so 275 becomes 265; the change is also what causes the save to be
        // rewritten.
        Assert.Equal(265, saved["Coins"]!.GetValue<int>());
        Assert.Equal(["counter", "stove", "table", "table"], saved["Furniture"]!.AsArray().Select(f => (string)f!["Furniture"]!));
        Assert.Equal(["tea"], saved["UnlockedRecipes"]!.AsArray().Select(r => (string)r!));
        world.RunUntil(() => meta.WaitingGuests.Count > 0, "a guest sits down and orders");
        Click(MetaLayer.OnScreen(meta.Stoves[0]));
        Assert.False(MetaLayer.StoveIs(meta.Stoves[0], "IsIdle"), "the stove cooks the guest's tea");
        // Still three after a save and some play: the strays are gone from the state and aren't
        // reported again.
        Assert.Equal(3, world.Logs.Problems.Length);
    }

    [Fact]
    public void A_purchase_asks_with_its_price_takes_the_coins_on_yes_only_and_says_when_they_are_short()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");
        // The reward is taken first so that the purse holds at least 100 and the price of 60 can
        // be paid whatever the starting coins are.
        Click(meta.HudButton("Daily"));
        Click(meta.PanelButton("DailyPanel", "Claim"));
        CloseNotice();
        Click(meta.PanelButton("DailyPanel", "Close"));
        var bought = 0;
        // Counts how often the purchase goes through; it has to stay in step with the coins, one
        // run for one payment.
        Action buy = () => bought++;
        var box = MessageBox.Instance!;

        MetaLayer.CallStatic("HotUpdateScripts.Meta.Confirmations", "Buy", meta.Profile, 60, buy);
        Assert.Equal("花费 60 金币购买？", box.title!.Text);
        Assert.Equal(("购买", "取消"), (box.confirmText!.Text, box.cancelText!.Text));
        var coins = meta.Coins;
        Click(box.cancelBtn!.RectTransform);
        // After a refusal neither the count nor the purse has moved, so asking alone costs
        // nothing.
        Assert.Equal((0, coins), (bought, meta.Coins));

        MetaLayer.CallStatic("HotUpdateScripts.Meta.Confirmations", "Buy", meta.Profile, 60, buy);
        Click(box.confirmBtn!.RectTransform);
        Assert.Equal((1, coins - 60), (bought, meta.Coins));
        Step(2);
        Assert.Equal(coins - 60, world.Saved()["teahouse"]!["Coins"]!.GetValue<int>());

        // The price is the balance from before the purchase, so the purse is now exactly 60 short.
        // The question is skipped and a notice appears in its place.
        MetaLayer.CallStatic("HotUpdateScripts.Meta.Confirmations", "Buy", meta.Profile, coins, buy);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Equal("金币不足", NoticeText());
        Assert.Equal((1, coins - 60), (bought, meta.Coins));
        world.AssertNoProblems();
    }

    [Fact]
    public void The_tutorial_walks_a_new_player_through_a_guest_a_stove_and_serving_in_the_world_then_the_daily_reward_and_the_settings_swallowing_other_presses()
    {
        using var world = new DevelopmentWorld(newPlayer: true);
        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");
        var view = meta.Part("TutorialView");
        var window = (RectShaderController)MemberAccess.GetValue(view, "Window")!;
        string Speech() => (string)MemberAccess.GetValue(view, "SpeechText")!;
        int At() => (int)MemberAccess.GetValue(meta.Part("Tutorial"), "Step")!;
        // Waits for both the step and a window at rest. The step number changes first, and until
        // isCanClick turns true a press on the target is swallowed.
        void Arrived(int step) => world.RunUntil(() => At() == step && window.isCanClick, $"the tutorial's window rests on step {step}");
        // The window lets a press through at a screen point (false: the overlay swallows it).
        bool Open(Vector2 screen) => !window.IsRaycastLocationValid(screen, null);
        // The bubble and the guide's figure are looked up once, as rectangles, and measured again
        // at each call of BubbleOffWindow.
        var bubble = (RectTransform)((SceneObject)MemberAccess.GetValue(view, "Bubble")!).Transform;
        var figure = (RectTransform)((GuidCharacterController)MemberAccess.GetValue(view, "Guide")!).character!.Transform;
        void BubbleOffWindow()
        {
            // Measured from the window's current target, so the check suits whichever step the
            // tour has reached.
            var framed = UiGeometry.ScreenBounds(window.target!, null);
            Assert.False(UiGeometry.ScreenBounds(bubble, null).Overlaps(framed), "the speech bubble covers the window");
            Assert.False(UiGeometry.ScreenBounds(figure, null).Overlaps(framed), "the guide stands over the window");
        }

        Assert.NotNull(meta.Part("Tutorial"));
        var guide = (GuidCharacterController)MemberAccess.GetValue(view, "Guide")!;
        Assert.True(guide.character!.ActiveSelf);
        Arrived(0);
        Assert.Equal("欢迎光临！我是掌柜小满，带你四处看看吧。", Speech());
        // The first step points at nothing in the game, so a press on a real button must not get
        // through the overlay.
        Click(meta.HudButton("Settings"));
        Assert.False(meta.PanelShown("Settings"), "a press outside the window is swallowed");
        Click((Button)MemberAccess.GetValue(view, "Next")!);

        // The window moves onto the leaflets button; a press on it while it moves is swallowed.
        var start = meta.Coins;
        Assert.Equal(1, At());
        // Taken straight after the click, with no frame in between: the tour is already on step 1
        // while its window is still travelling.
        Assert.False(window.isCanClick);
        Click(meta.LeafletButton);
        Assert.Equal(start, meta.Coins);
        Arrived(1);
        Click(meta.LeafletButton);
        Assert.True(meta.Coins < start, "the leaflets were handed out (they cost coins)");

        // Until a guest sits down the guide waits, and a tap on a stove is swallowed.
        var stove = meta.Stoves[0];
        // Waits for the step alone, since the window has nothing to rest on until a guest is
        // seated.
        world.RunUntil(() => At() == 2, "the tutorial comes to the guests");
        // Guests arrive in their own time. If one is already seated the waiting line has been
        // replaced, so this part is checked just when nobody waits yet.
        if (meta.WaitingGuests.Count == 0)
        {
            Assert.Equal("客人快到了，稍等一下……", Speech());
            Assert.False(Open(MetaLayer.OnScreen(stove)));
        }
        Click(MetaLayer.OnScreen(stove));
        Assert.True(MetaLayer.StoveIs(stove, "IsIdle"), "a tap on the stove before its step is swallowed");
        // Needs the seated guest and the resting window together; the guest alone would leave the
        // next click to chance.
        world.RunUntil(() => meta.WaitingGuests.Count > 0 && window.isCanClick, "a guest sits down and the window rests on it");
        var guest = meta.WaitingGuests[0];
        Assert.Equal("有客人坐下啦！气泡里是他点的菜，点一下客人看看。", Speech());
        Assert.True(Open(MetaLayer.OnScreen(guest)), "the window is on the guest");
        BubbleOffWindow();
        Assert.False(Open(MetaLayer.OnScreen(stove)), "the stove is outside the window");
        Click(MetaLayer.OnScreen(stove));
        Assert.True(MetaLayer.StoveIs(stove, "IsIdle"));
        Assert.Equal(2, At());
        // A slow reader: the guest keeps its patience while the tour runs (it would have left after its patience's seconds).
        var customer = MemberAccess.GetValue(guest, "Customer")!;
        var patience = (float)MemberAccess.GetValue(customer, "Patience")!;
        var kind = MemberAccess.GetValue(customer, "Kind")!;
        // Runs past the guest's full patience, at 60 frames a second: a patience of 30 seconds,
        // for example, gives (30 + 5) * 60 = 2100 frames.
        Step((int)(((float)MemberAccess.GetValue(kind, "PatienceSeconds")! + 5) * 60));
        // The patience is compared exactly, without a tolerance, because held patience isn't
        // touched at all.
        Assert.Equal(("Waiting", patience), (MemberAccess.GetValue(customer, "Phase")!.ToString(), (float)MemberAccess.GetValue(customer, "Patience")!));
        Assert.Equal(2, At());
        Click(MetaLayer.OnScreen(guest));

        // The stove: the window follows it while the camera moves, and the tap reaches it and cooks.
        Arrived(3);
        Assert.Equal("点一下灶台，就开始做客人点的菜。", Speech());
        Assert.True(Open(MetaLayer.OnScreen(stove)), "the window is on the stove");
        BubbleOffWindow();
        var camera = Lantern.Rendering.Camera.Main!.Transform;
        var before = window.targetCenter;
        // Moving the camera shifts the stove on the screen although it stays put in the world, so
        // a window placed just once would be left behind.
        camera.Position += new Vector3(0.6f, -0.4f, 0);
        Step(2);
        Assert.True(Vector2.Distance(window.targetCenter, before) > 20, $"the window stayed at {before} while the camera moved");
        Assert.True(Open(MetaLayer.OnScreen(stove)), "the window followed the stove");
        // The camera goes back by the same amount, and two frames let the window catch up before
        // the stove is tapped.
        camera.Position -= new Vector3(0.6f, -0.4f, 0);
        Step(2);
        Click(MetaLayer.OnScreen(stove));
        Assert.False(MetaLayer.StoveIs(stove, "IsIdle"), "the tap on the stove started cooking");

        // While it cooks the guide waits; the ready dish is carried out by a second tap on the stove.
        world.RunUntil(() => At() == 4, "the tutorial moves on to serving");
        Assert.Equal("火正旺，菜马上就好……", Speech());
        // The dish being ready isn't enough, as the window has to come back to rest on the stove
        // before the second tap can pass.
        world.RunUntil(() => MetaLayer.StoveIs(stove, "IsReady") && window.isCanClick, "the dish is ready and the window rests on the stove");
        Assert.Equal("菜做好了！再点一下灶台，把菜端给客人。", Speech());
        Click(MetaLayer.OnScreen(stove));
        Assert.False(MetaLayer.StoveIs(stove, "IsReady"), "the dish was carried out");

        // The shop button opens the shop; the tour closes it again before the daily reward.
        Arrived(5);
        Assert.Equal("赚了金币，就来“商店”添置菜谱和桌椅吧！", Speech());
        // Opening the shop is what moves the tour from step 5 to step 6, and closing it leads to
        // step 7, the daily reward.
        Click(meta.ShopButton);
        Assert.True(meta.PanelShown("ShopView"));
        Arrived(6);
        Click(meta.Member<Button>("ShopView", "Close"));
        Assert.False(meta.PanelShown("ShopView"));
        Arrived(7);
        Assert.Equal("每天都可以在这里领一次金币，点一下试试！", Speech());
        Click(meta.HudButton("Daily"));
        Assert.True(meta.PanelShown("DailyPanel"));
        Arrived(8);
        BubbleOffWindow();
        // The bubble keeps off the whole card, so its amount line stays readable.
        var card = UiGeometry.ScreenBounds(meta.Member<RectTransform>("DailyPanel", "Card"), null);
        Assert.False(UiGeometry.ScreenBounds(bubble, null).Overlaps(card), "the speech bubble covers the daily card");
        // Read again just before the claim, because the leaflets and the served dish have changed
        // the purse since the start.
        var coins = meta.Coins;
        Click(meta.PanelButton("DailyPanel", "Claim"));
        Assert.Equal(coins + 100, meta.Coins);
        CloseNotice();
        Arrived(9);
        Assert.False(UiGeometry.ScreenBounds(bubble, null).Overlaps(card), "the speech bubble covers the daily card");
        Click(meta.PanelButton("DailyPanel", "Close"));
        Assert.False(meta.PanelShown("DailyPanel"));
        Arrived(10);
        Click(meta.HudButton("Settings"));
        Assert.True(meta.PanelShown("Settings"));
        Arrived(11);
        Assert.Equal("累了就去“灯会”放天灯，还能赚金币哦。", Speech());
        Click((Button)MemberAccess.GetValue(view, "Next")!);
        Arrived(12);
        Assert.Equal("就这些啦，祝你生意兴隆！", Speech());
        Click((Button)MemberAccess.GetValue(view, "Next")!);

        Assert.True((bool)MemberAccess.GetValue(meta.Part("Tutorial"), "IsOver")!);
        // The hold on patience belongs to the tour. Left on after its end, guests would wait for
        // ever.
        Assert.False((bool)MemberAccess.GetValue(meta.House, "PatienceHeld")!, "the guests' patience runs again after the tour");
        Step(2);
        Assert.True(world.Saved()["tutorialDone"]!.GetValue<bool>());
        // A negative horizontal scale mirrors the figure, so the guide faces the way it walks.
        Assert.True(guide.character.Transform.LocalScale.X < 0, "the guide turns to walk out");
        world.RunUntil(() => !meta.Root("TutorialView").ActiveSelf, "the tutorial's overlay goes once the guide is out");
        Assert.False(guide.character.ActiveSelf);
        // The settings panel was opened at step 10 and is still up; that its close button works
        // now shows the overlay no longer takes presses.
        Click(meta.PanelButton("Settings", "Close"));
        Assert.False(meta.PanelShown("Settings"), "presses reach the game again");
        // Once done, the tutorial isn't offered again, and the call reports that by returning
        // false.
        Assert.False((bool)meta.Call("OfferTutorial")!);
        world.AssertNoProblems();
    }

    /// <summary>
    /// Runs once with the bar's own button and once with a button made by the test, since the tour
    /// accepts either name.
    /// </summary>
    [Theory]
    [InlineData("Shop")]
    [InlineData("ShopButton")]
    public void The_tour_points_at_the_shop_button_when_the_screen_has_one(string name)
    {
        using var world = new DevelopmentWorld(newPlayer: true);
        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");
        var view = meta.Part("TutorialView");
        var window = (RectShaderController)MemberAccess.GetValue(view, "Window")!;
        // The teahouse bar's own "Shop"; for any other "ShopButton" the bar's is put away.
        Button shop;
        if (name == "Shop")
            shop = meta.ShopButton;
        else
        {
            // Hidden first, so that the tour has to settle on the new button. That one is built
            // beside the leaflets button, under the same parent.
            meta.ShopButton.SceneObject.SetActive(false);
            var face = Lantern.Platform.DialogKit.Rect(meta.LeafletButton.Transform.Parent!, name, Vector2.Zero, Vector2.Zero, new Vector2(400, 300), new Vector2(80, 80));
            face.SceneObject.AddComponent<Image>();
            shop = face.SceneObject.AddComponent<Button>();
        }
        var shopFace = shop.RectTransform;
        var opened = 0;
        // An extra listener counts presses that really reach the button, which shows that the
        // window lets them through.
        shop.Clicked.AddListener(() => opened++);
        var tour = meta.Part("Tutorial");
        var steps = (System.Collections.IList)MemberAccess.GetValue(tour, "_steps")!;
        // The step is found by its speech key, so steps may be added before it. Single throws if
        // no step or more than one has that key.
        var shopStep = Enumerable.Range(0, steps.Count).Single(i => (string)MemberAccess.GetValue(steps[i]!, "SpeechKey")! == "meta.tutorial.shop");
        // Show is not public, so it is called by reflection. It jumps straight to the shop step
        // and spares the guests and cooking that come before it.
        tour.GetType().GetMethod("Show", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(tour, [shopStep]);

        world.RunUntil(() => window.isCanClick, "the window rests on the shop button");
        Assert.Same(shopFace, window.target);
        Assert.Equal("赚了金币，就来“商店”添置菜谱和桌椅吧！", (string)MemberAccess.GetValue(view, "SpeechText")!);
        Click(shop);
        Assert.Equal(1, opened);
        // Compared with greater than, as the tour may have gone beyond the next step by the time
        // the condition is looked at.
        world.RunUntil(() => (int)MemberAccess.GetValue(tour, "Step")! > shopStep, "the press on the shop button moves the tour on");
        world.AssertNoProblems();
    }

    [Fact]
    public void A_skipped_tutorial_ends_at_once_and_counts_as_done()
    {
        using var world = new DevelopmentWorld(newPlayer: true);
        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");
        var view = meta.Part("TutorialView");

        Assert.NotNull(meta.Part("Tutorial"));
        // A few frames let the tour take hold of the guests' patience, which is what the following
        // check reads.
        Step(3);
        Assert.True((bool)MemberAccess.GetValue(meta.House, "PatienceHeld")!, "the guests keep their patience while the tour runs");
        Click((Button)MemberAccess.GetValue(view, "Skip")!);

        Assert.True((bool)MemberAccess.GetValue(meta.Part("Tutorial"), "IsOver")!);
        Assert.False((bool)MemberAccess.GetValue(meta.House, "PatienceHeld")!, "skipped, the guests' patience runs again");
        // The bubble must be gone at once, right after the click and before a frame has passed.
        Assert.False(((SceneObject)MemberAccess.GetValue(view, "Bubble")!).ActiveSelf);
        Click(meta.HudButton("Daily"));
        Assert.True(meta.PanelShown("DailyPanel"), "nothing is swallowed after the skip");
        Step(2);
        Assert.True(world.Saved()["tutorialDone"]!.GetValue<bool>());
        // Skipping counts like finishing: the flag is in the save and a new offer is turned down.
        Assert.False((bool)meta.Call("OfferTutorial")!);
        world.AssertNoProblems();
    }

    [Fact]
    public void The_help_pages_through_its_illustrated_pages_wrapping_at_both_ends_in_both_languages()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");
        var viewer = meta.Member<GamePlay.Guid.Helper>("Help", "Viewer");
        (string Heading, string Body, string Counter, string? Picture) Page() =>
            (meta.Member<string>("Help", "HeadingText"), meta.Member<string>("Help", "BodyText"), meta.Member<string>("Help", "CounterText"), viewer.mainImage!.Sprite?.Name);
        // Both lists run in page order, so index i gives the heading and the picture expected on
        // page i + 1.
        var headings = new Dictionary<string, string[]> { ["zh-cn"] = ["客人", "做菜", "上菜", "商店", "灯会"], ["en-us"] = ["Guests", "Cooking", "Serving", "Shop", "Festival"] };
        var pictures = new[] { "help_guests", "help_cooking", "help_serving", "help_shop", "help_festival" };

        Click(meta.HudButton("Settings"));
        foreach (var language in new[] { "zh-cn", "en-us" })
        {
            // The first round runs in Chinese, the starting language. For the second the language
            // is switched while the settings panel is still open from the round before.
            if (language == "en-us")
                Click(meta.Member<MultiBtnHelper>("Settings", "LanguageChoice").GetBtnMsgs()[1].btn!.RectTransform);
            Click(meta.PanelButton("Settings", "Help"));
            Assert.True(meta.PanelShown("Help"));
            var bodies = new HashSet<string>();
            for (var i = 0; i < 5; i++)
            {
                var page = Page();
                Assert.Equal((headings[language][i], $"{i + 1} / 5", pictures[i]), (page.Heading, page.Counter, page.Picture));
                // A missing translation would show its key, which begins with "meta.", and a body
                // of 20 characters or fewer is taken for an empty page.
                Assert.True(page.Body.Length > 20 && !page.Body.StartsWith("meta.", StringComparison.Ordinal), $"page {i + 1} in {language}: '{page.Body}'");
                // Looks for characters from 4E00 to 9FFF, the common Chinese ideographs: a Chinese
                // page needs at least one, and an English page must have none.
                Assert.Equal(language == "zh-cn", page.Body.Any(c => c >= 0x4e00 && c <= 0x9fff));
                bodies.Add(page.Body);
                // Pressed on the fifth page too, so the loop ends one step past the last page,
                // where the wrap to the first is checked.
                Click(meta.PanelButton("Help", "Next"));
            }
            // The set drops repeats, so five entries mean that no two pages share the same text.
            Assert.Equal(5, bodies.Count);
            // Past the last page comes the first; before the first, the last.
            Assert.Equal(headings[language][0], Page().Heading);
            Click(meta.PanelButton("Help", "Previous"));
            Assert.Equal((headings[language][4], "5 / 5"), (Page().Heading, Page().Counter));
            Click(meta.PanelButton("Help", "Close"));
            Assert.False(meta.PanelShown("Help"));
            Assert.True(meta.PanelShown("Settings"), "closing the help goes back to the settings");
        }
        // Opened again, it starts at the first page.
        Click(meta.PanelButton("Settings", "Help"));
        // The help was closed on page 5 of 5, so showing page 1 proves that the position isn't
        // carried over from the last visit.
        Assert.Equal(("Guests", "1 / 5"), (Page().Heading, Page().Counter));
        // The language is static and not part of this world, so the test sets it back to Chinese
        // after finishing in English.
        Localization.ChangeLanguage("zh-cn");
        world.AssertNoProblems();
    }

    [Fact]
    public void The_scenes_loop_their_music_which_the_music_switch_and_the_sound_switch_silence_live()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        var meta = MetaLayer.Built(world, "the meta layer is built");
        var music = (Lantern.Audio.AudioSource)meta.Part("Music");
        // Looks in the list of sounds started so far for a looping clip from the source named
        // Music. It tells that the clip was started, not that it can still be heard.
        bool Started(string clip) => Lantern.Audio.Sound.Played.Any(p => p.Clip == clip && p.Loop && p.Source == "Music");

        Assert.True(Started("music_teahouse"), "the teahouse's music started: " + string.Join(", ", Lantern.Audio.Sound.Played.Select(p => p.Clip)));
        Step(30);
        Assert.True(music.IsHeard, "the music loops on");
        Assert.Equal(Lantern.Audio.AudioChannel.Music, music.Channel);

        Click(meta.HudButton("Settings"));
        var toggle = meta.Member<MovedToggle>("Settings", "Music");
        Assert.True(toggle.isOn);
        Click(toggle.background!.RectTransform);
        // IsHeard and IsPlaying are told apart here: switching the music off silences the source
        // but leaves its loop running.
        Assert.False(music.IsHeard, "the music switch silences the music");
        Assert.True(music.IsPlaying, "the loop goes on silently");
        Step(2);
        Assert.False(world.Saved()["musicOn"]!.GetValue<bool>());
        // The list is emptied so that the start logged on entering the scene can't satisfy the
        // check after the switch is turned on again.
        Lantern.Audio.Sound.ClearPlayed();
        Click(toggle.background.RectTransform);
        Assert.True(music.IsHeard);
        Assert.True(Started("music_teahouse"), "the music is heard again when switched on");

        // The sound switch silences everything, the music with it.
        var sound = meta.Member<MovedToggle>("Settings", "Sound");
        Click(sound.background!.RectTransform);
        // The music switch is still on at this point, so the silence comes from the sound switch
        // alone, and turning that back on is enough to hear the music.
        Assert.False(music.IsHeard);
        Click(sound.background.RectTransform);
        Assert.True(music.IsHeard);
        Click(meta.PanelButton("Settings", "Close"));

        // The festival has its own, livelier tune.
        Lantern.Audio.Sound.ClearPlayed();
        world.EnterFestival();
        world.RunUntil(() => Started("music_festival"), "the festival's music starts");
        // The variable still refers to the teahouse's own source, so this looks at the old tune
        // and not at the festival's.
        Assert.False(music.IsPlaying, "the teahouse's music stopped with its scene");
        world.AssertNoProblems();
    }
}
