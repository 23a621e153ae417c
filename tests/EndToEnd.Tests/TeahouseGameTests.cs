/*
 * Plays the teahouse through the same taps a player makes and checks what guests order, eat and
 * pay. The game's classes live in the hot assembly, so the tests cannot name their types: the
 * nested TeahouseGame finds the running instance and reads its members by name through
 * MemberAccess. A test enters the game scene first, then creates that reader, then alternates taps
 * with RunUntil or Step, which let game time pass. The second test also publishes changed content
 * before entering, to show that prices come from the data.
 */
using System.Collections;
using System.Numerics;
using Lantern;
using Lantern.Rendering;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.EngineTaps;

namespace EndToEnd.Tests;

/// <summary>
/// The teahouse as the player gets it after logging in: the real content packed, the hot start run headless,
/// taps fed to the engine's input between fixed frames, and a content update that changes a dish's price.
/// </summary>
public sealed class TeahouseGameTests
{
    [Fact]
    public void A_guest_is_served_by_tapping_the_stove_twice_and_pays_at_the_counter()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        var game = new TeahouseGame(world);
        // The payment check below counts from these 120 coins: a dish priced 18 would make it wait
        // for 138.
        Assert.Contains("120", game.HudTexts);
        Assert.Contains("名气 0", game.HudTexts);

        world.RunUntil(() => game.Waiting().Any(), "a guest sits down and orders");
        var guest = game.Waiting().First();
        var price = (int)MemberAccess.GetValue(MemberAccess.GetValue(guest, "Order")!, "Price")!;
        var view = game.ViewOf(guest);
        Assert.True(((SceneObject)MemberAccess.GetValue(view, "Bubble")!).ActiveInHierarchy, "the order's bubble is not shown");
        Assert.True(((HeartShapeFull)MemberAccess.GetValue(view, "Gauge")!).SceneObject.ActiveInHierarchy, "the patience heart is not shown");

        var stove = game.StoveViews[0];
        Click(Camera.Main!.WorldToScreenPoint(game.StovePosition(stove)));
        Assert.True((bool)MemberAccess.GetValue(MemberAccess.GetValue(stove, "Stove")!, "IsCooking")!, "the tap on the stove did not start cooking");
        world.RunUntil(() => (bool)MemberAccess.GetValue(MemberAccess.GetValue(stove, "Stove")!, "IsReady")!, "the dish is cooked");
        Click(Camera.Main!.WorldToScreenPoint(game.StovePosition(stove)));
        Assert.Equal("Eating", MemberAccess.GetValue(guest, "Phase")!.ToString());
        world.RunUntil(() => game.Coins == 120 + price, "the guest pays");
        // The figure on the HUD is waited for apart from the state's coins, as it may catch up in
        // a later frame.
        world.RunUntil(() => game.HudTexts.Contains((120 + price).ToString(System.Globalization.CultureInfo.InvariantCulture)), "the coins are shown");
        Assert.Contains("cook_start", TeahouseGame.Sounds);
        Assert.Contains("served", TeahouseGame.Sounds);
        world.RunUntil(() => TeahouseGame.Sounds.Contains("coin"), "the coins reach the counter");
        Assert.Contains("tap", TeahouseGame.Sounds);

        // The figure's pulse as the coins reach the counter grows it to the right: it never covers the coin beside it.
        var (figure, coin) = (game.HudRect("Coins"), game.HudRect("Coin"));
        // The starting values are neutral: 1 is the resting scale, and the first measured gap
        // replaces MaxValue.
        var (widest, gap) = (1f, float.MaxValue);
        // Each check keeps the largest scale and the smallest distance from the coin's right edge
        // to the figure's left edge. The wait needs a scale above 1.2 to have been seen, since a
        // figure at rest before its pulse would otherwise end it at once.
        world.RunUntil(() =>
        {
            widest = Math.Max(widest, figure.LocalScale.X);
            gap = Math.Min(gap, figure.GetWorldCorners()[0].X - coin.GetWorldCorners()[2].X);
            return widest > 1.2f && MathF.Abs(figure.LocalScale.X - 1) < 0.001f;
        }, "the coins' pulse ends");
        Assert.True(gap >= 0, $"the pulsing coins reach {-gap} px over the coin icon");

        // The sound switch silences every sound of the game until it is pressed again.
        try
        {
            Click(game.SoundButton);
            Assert.True(Lantern.Audio.Sound.Muted);
            // Empties the record of earlier sounds, so that what is found after the stove tap was
            // played while muted.
            Lantern.Audio.Sound.ClearPlayed();
            Click(Camera.Main!.WorldToScreenPoint(game.StovePosition(stove)));
            Assert.Empty(TeahouseGame.Sounds);
            Click(game.SoundButton);
            Assert.False(Lantern.Audio.Sound.Muted);
            // The press that turns sound on again is itself heard, so the mute is lifted before
            // the tap sound plays.
            Assert.Equal(["tap"], TeahouseGame.Sounds);
        }
        finally
        {
            // Muted is static and outlives this world; resetting it here keeps a failed assertion
            // from silencing later tests.
            Lantern.Audio.Sound.Muted = false;
        }
        world.AssertNoProblems();
    }

    [Fact]
    public void A_content_update_that_changes_a_price_is_what_guests_pay_with_the_same_code()
    {
        using var world = new DevelopmentWorld();
        var shipped = TeaPrice(File.ReadAllText(Path.Combine(Path.GetDirectoryName(world.PackConfig)!, "TextAsset", "Teahouse", "recipes.json")));
        const int updated = 33;
        NewerRelease.Publish(world, edit: content =>
        {
            var file = Path.Combine(content, "TextAsset", "Teahouse", "recipes.json");
            var recipes = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
            recipes.AsArray().Single(r => (string?)r!["id"] == "tea")!["price"] = updated;
            File.WriteAllText(file, recipes.ToJsonString());
        });
        // If the shipped price ever became 33, the checks below would pass without the update
        // having any effect, so that case fails here.
        Assert.NotEqual(updated, shipped);
        world.EnterGameScene();
        var game = new TeahouseGame(world);

        var tables = MemberAccess.GetValue(game.House, "Tables")!;
        var tea = ((IEnumerable)MemberAccess.GetValue(tables, "Recipes")!).Cast<object>().Single(r => (string)MemberAccess.GetValue(r, "Id")! == "tea");
        Assert.Equal(updated, (int)MemberAccess.GetValue(tea, "Price")!);
        // A guest who orders tea pays the new price: stoves are tapped until the tea is on one, then it is served. A tap
        // cooks for the guest waiting longest, so the test waits until the tea guest is within reach of the idle stoves.
        object? found = null;
        world.RunUntil(() => (found = TeaGuestWithinReach()) is not null, "a guest orders tea with a stove free for them");
        var guest = found!;
        // Taps go from stove to stove until one cooks for the tea guest. With that guest second in
        // line, the first idle stove takes the dish of the guest ahead and the second takes the
        // tea.
        foreach (var stove in game.StoveViews)
        {
            if (MemberAccess.GetValue(guest, "CookedAt") is null)
                Click(Camera.Main!.WorldToScreenPoint(game.StovePosition(stove)));
        }
        var cookedAt = MemberAccess.GetValue(guest, "CookedAt");
        Assert.NotNull(cookedAt);
        var view = game.StoveViews.Single(v => MemberAccess.GetValue(v, "Stove") == cookedAt);
        world.RunUntil(() => (bool)MemberAccess.GetValue(cookedAt!, "IsReady")!, "the tea is ready");
        Click(Camera.Main!.WorldToScreenPoint(game.StovePosition(view)));
        var coins = game.Coins;
        // Other guests may pay while this one eats, so coins is read again before every frame.
        // When the loop ends it holds the amount just before the frame in which the guest
        // finished, for example 120 against 153 after it.
        while (MemberAccess.GetValue(guest, "Phase")!.ToString() == "Eating")
        {
            coins = game.Coins;
            Step(1);
        }
        Assert.Equal(coins + updated, game.Coins);
        world.AssertNoProblems();

        // Gives the tea guest once enough stoves are idle to reach them, otherwise null. At index
        // 1 among the uncooked orders, two idle stoves are enough and one is not; FindIndex gives
        // -1 when nobody ordered tea.
        object? TeaGuestWithinReach()
        {
            var idle = game.StoveViews.Count(v => MemberAccess.GetValue(MemberAccess.GetValue(v, "Stove")!, "Recipe") is null);
            var uncooked = game.Waiting().Where(c => MemberAccess.GetValue(c, "CookedAt") is null).ToList();
            // Both sides are of type object, so this compares references: the order has to be the
            // very recipe instance taken from the tables.
            var place = uncooked.FindIndex(c => MemberAccess.GetValue(c, "Order") == tea);
            return place >= 0 && place < idle ? uncooked[place] : null;
        }

        static int TeaPrice(string recipes) =>
            (int)System.Text.Json.Nodes.JsonNode.Parse(recipes)!.AsArray().Single(r => (string?)r!["id"] == "tea")!["price"]!;
    }

    /// <summary>The hot teahouse game bound in the game scene, read by member name.</summary>
    private sealed class TeahouseGame(DevelopmentWorld world)
    {
        /// <summary>
        /// Looked up once, at construction, so the game scene must already be running its hot code.
        /// The other members read through this instance on each call and therefore show current
        /// values.
        /// </summary>
        private readonly object _game = Find(world);

        public object House => MemberAccess.GetValue(_game, "House")!;

        public int Coins => (int)MemberAccess.GetValue(MemberAccess.GetValue(_game, "State")!, "Coins")!;

        public List<string> HudTexts => ((IEnumerable<string>)MemberAccess.GetValue(Hud, "Texts")!).ToList();

        /// <summary>The game's sounds the engine started, by file name without extension (the looping music left out).</summary>
        public static List<string> Sounds => Lantern.Audio.Sound.Played.Where(p => !p.Loop).Select(p => Path.GetFileNameWithoutExtension(p.AssetPath)).ToList();

        public List<object> StoveViews => ((IEnumerable)MemberAccess.GetValue(_game, "StoveViews")!).Cast<object>().ToList();

        /// <summary>
        /// The query runs anew each time it is enumerated, so a wait on it sees guests who sat down
        /// since. The phase is compared by name because its enum belongs to the hot assembly.
        /// </summary>
        public IEnumerable<object> Waiting() =>
            ((IEnumerable)MemberAccess.GetValue(House, "Customers")!).Cast<object>().Where(c => MemberAccess.GetValue(c, "Phase")!.ToString() == "Waiting");

        public object ViewOf(object customer) => ((IDictionary)MemberAccess.GetValue(_game, "Guests")!)[customer]!;

        /// <summary>
        /// Aims 0.2 units above the object's position; the tests turn this point into screen
        /// coordinates for the tap.
        /// </summary>
        public Vector3 StovePosition(object stoveView) => ((SceneObject)MemberAccess.GetValue(stoveView, "Object")!).Transform.Position + new Vector3(0, 0.2f, 0);

        public Button SoundButton => (Button)MemberAccess.GetValue(Hud, "SoundButton")!;

        /// <summary>The place of the HUD's picture or text named <paramref name="name"/>.</summary>
        public RectTransform HudRect(string name) =>
            ((Canvas)MemberAccess.GetValue(Hud, "Canvas")!).SceneObject.GetComponentsInChildren<Graphic>().First(g => g.SceneObject.Name == name).RectTransform;

        private object Hud => MemberAccess.GetValue(_game, "Hud")!;

        private static object Find(DevelopmentWorld world)
        {
            Assert.Equal(1, world.SceneFileBinds("TeahouseGame"));
            // The type comes from the running domain, so an instance of a class loaded by another
            // domain does not match. Single then throws unless exactly one game is bound.
            var type = InitVarnock.Appdomain!.GetTypeHandle("HotUpdateScripts.Teahouse.TeahouseGame").ReflectionType;
            return SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true)
                .Cast<IAdaptor>().Select(a => a.HotInstance).Single(type.IsInstanceOfType)!;
        }
    }
}
