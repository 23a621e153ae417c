using System.Collections;
using System.Numerics;
using Game.Startup;
using Lantern;
using Lantern.Desktop.Rendering;
using Lantern.Rendering;
using Lantern.Routines;
using Lantern.Scenes;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// The late-game teahouse in the real window: the game started again on the save of a long session (every piece the
/// shop sells that found room, every dish, five-figure coins), leaflets handed out until every seat is taken, some
/// guests served; photographed close, in the whole view and in English, each checked for what a full house must not show.
/// </summary>
internal sealed class FullHouseShots(DevelopmentWorld world, string folder)
{
    /// <summary>A teahouse of a long session before its last purchases: the coins, the fame and every dish; the shipped furniture.</summary>
    public const string LateSave = """
        {"version": 1, "tutorialDone": true, "teahouse": {"Coins": 46433, "Fame": 6441, "Level": 5,
         "UnlockedRecipes": ["tea", "dumpling", "tangyuan", "noodles", "mooncake"],
         "Furniture": [{"Furniture": "counter", "Col": 0, "Row": 1}, {"Furniture": "stove", "Col": 4, "Row": 1},
                       {"Furniture": "stove", "Col": 5, "Row": 1}, {"Furniture": "stove", "Col": 6, "Row": 1},
                       {"Furniture": "plant", "Col": 8, "Row": 1}, {"Furniture": "table", "Col": 2, "Row": 4},
                       {"Furniture": "table", "Col": 6, "Row": 4}, {"Furniture": "table", "Col": 2, "Row": 7},
                       {"Furniture": "table", "Col": 6, "Row": 7}, {"Furniture": "plant", "Col": 0, "Row": 8},
                       {"Furniture": "plant", "Col": 8, "Row": 8}]}}
        """;

    // What such a player bought, in the order bought: the shop places each piece on the best free spot it has.
    private static readonly string[] Purchases = ["table", "table_four", "lantern", "plant"];

    private readonly List<string> _log = [];

    /// <summary>Each shot's file and what its check found wrong (null when it looks right).</summary>
    public Dictionary<string, (string File, string? Fault)> Shots { get; } = new();

    /// <summary>What the session saw happen, for a failure's message.</summary>
    public string Log => string.Join("; ", _log);

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        var deadline = Time.RealtimeSinceStartup + 120;
        bool Late() => Time.RealtimeSinceStartup > deadline;
        Localization.ChangeLanguage("zh-cn");
        // Back to the start-up screen: the teahouse of the session before is closed, so its save can be replaced.
        StartupScene.Load();
        yield return null;
        yield return null;
        File.WriteAllText(Path.Combine(world.Persistent, "save.json"), LateSave);
        foreach (var (condition, what) in world.EnterGameSteps())
        {
            yield return new WaitUntil(() => condition() || Late());
            _log.Add(what);
        }
        yield return new WaitUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && TeahouseShots.FindGame() is not null || Late());
        var game = TeahouseShots.FindGame() ?? throw new InvalidOperationException("The teahouse is not running after login: " + Log);
        var hot = new TeahouseShots.Hot(game);
        var house = MemberAccess.GetValue(game, "House")!;
        var place = house.GetType().GetMethod("PlaceFurniture")!;
        var furniture = (IList)MemberAccess.GetValue(MemberAccess.GetValue(house, "State")!, "Furniture")!;
        foreach (var id in Purchases)
        {
            var limit = (int)MemberAccess.GetValue(house.GetType().GetProperty("Tables")!.GetValue(house)!.GetType().GetMethod("FurniturePiece")!
                .Invoke(house.GetType().GetProperty("Tables")!.GetValue(house), [id])!, "Limit")!;
            while (furniture.Cast<object>().Count(f => (string)MemberAccess.GetValue(f, "Furniture")! == id) < limit && place.Invoke(house, [id, null]) is not null)
                _log.Add("placed " + id);
        }
        var seats = ((IEnumerable)MemberAccess.GetValue(house, "Seats")!).Cast<object>().ToList();
        _log.Add($"{seats.Count} seats");

        // Leaflets until every seat is taken; the oldest orders cooked and carried out meanwhile.
        var stoves = ((IEnumerable)MemberAccess.GetValue(game, "StoveViews")!).Cast<object>().ToList();
        var tap = game.GetType().GetMethod("TapStove")!;
        while (!Late() && seats.Any(s => MemberAccess.GetValue(s, "Occupant") is null))
        {
            if ((float)MemberAccess.GetValue(house, "LeafletTimeLeft")! <= 0)
                hot.LeafletButton.Clicked.Invoke();
            foreach (var stove in stoves.Where(s => MetaLayer.StoveIs(s, "IsReady") || MetaLayer.StoveIs(s, "IsIdle")))
                tap.Invoke(game, [stove]);
            yield return new WaitForRealSeconds(0.25f);
        }
        _log.Add($"full after {Time.RealtimeSinceStartup - deadline + 120:F0} s");
        // Guests walk to the last seats; the shot is taken once they sit.
        yield return new WaitUntil(() => Late() || ((IEnumerable)MemberAccess.GetValue(house, "Customers")!).Cast<object>().All(c => MemberAccess.GetValue(c, "Phase")!.ToString() is "Waiting" or "Eating" or "Gone"));

        yield return Shot("Close", () => Check(game));
        hot.ViewButton.Clicked.Invoke();
        yield return new WaitForRealSeconds(0.8f);
        yield return Shot("Whole", () => Check(game));
        hot.ViewButton.Clicked.Invoke();
        Localization.ChangeLanguage("en-us");
        yield return new WaitForRealSeconds(0.8f);
        yield return Shot("English", () => Check(game));
        Localization.ChangeLanguage("zh-cn");

        IEnumerator Shot(string name, Func<string?> check)
        {
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, "FullHouse" + name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            Shots[name] = (file, check());
        }
    }

    // Read while the scene is as photographed: the bar's labels fit, and no order's bubble lies under another or under a button.
    private static string? Check(object game)
    {
        var hud = (Canvas)MemberAccess.GetValue(MemberAccess.GetValue(game, "Hud")!, "Canvas")!;
        var meta = new MetaLayer();
        var buttons = hud.SceneObject.GetComponentsInChildren<Button>().Concat(meta.Root("Hud").GetComponentsInChildren<Button>())
            .Where(b => b.SceneObject.ActiveInHierarchy).Select(b => (b.SceneObject.Name, Rect: ScreenRect(b.RectTransform))).ToList();
        // Each waiting guest's order bubble (a picture in the room) and patience heart (on the screen layer, over the room).
        var orders = ((IDictionary)MemberAccess.GetValue(game, "Guests")!).Values.Cast<object>()
            .Where(v => ((SceneObject)MemberAccess.GetValue(v, "Bubble")!).ActiveInHierarchy)
            .Select(v => (Bubble: ((SceneObject)MemberAccess.GetValue(v, "Bubble")!).GetComponentsInChildren<SpriteRenderer>().Select(r => ScreenBounds(r.WorldBounds)).Aggregate(Union),
                Heart: ScreenRect((RectTransform)((Component)MemberAccess.GetValue(v, "Gauge")!).Transform)))
            .ToList();
        var faults = new List<string>();
        if (Overflowing(hud.SceneObject) is { } over)
            faults.Add("the bar: " + over);
        if (Overflowing(meta.Root("Hud")) is { } metaOver)
            faults.Add("the buttons: " + metaOver);
        for (var i = 0; i < orders.Count; i++)
        {
            foreach (var (name, rect) in buttons.Where(b => b.Rect.Overlaps(orders[i].Bubble) || b.Rect.Overlaps(orders[i].Heart)))
                faults.Add($"an order at {Text(orders[i].Bubble)} lies under the button {name} at {Text(rect)}");
            for (var j = 0; j < orders.Count; j++)
            {
                if (i != j && Overlap(orders[i].Heart, orders[j].Bubble) > 0.2f)
                    faults.Add($"the order at {Text(orders[j].Bubble)} lies under the heart at {Text(orders[i].Heart)}");
                if (i < j && Overlap(orders[i].Bubble, orders[j].Bubble) > 0.2f)
                    faults.Add($"the orders at {Text(orders[i].Bubble)} and {Text(orders[j].Bubble)} cover each other");
            }
        }
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }

    private static Rect ScreenBounds(Rect world)
    {
        var camera = Camera.Main!;
        var (a, b) = (camera.WorldToScreenPoint(new Vector3(world.XMin, world.YMin, 0)), camera.WorldToScreenPoint(new Vector3(world.XMax, world.YMax, 0)));
        return Rect.FromMinMax(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
    }

    private static string Text(Rect r) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({r.X:F0}, {r.Y:F0}) {r.Width:F0}x{r.Height:F0}");

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    // The share of the smaller rectangle the two have in common.
    private static float Overlap(Rect a, Rect b)
    {
        var common = a.Intersect(b);
        return common.Width * common.Height / MathF.Min(a.Width * a.Height, b.Width * b.Height);
    }
}
