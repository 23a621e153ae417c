using System.Collections;
using System.Globalization;
using System.Numerics;
using GamePlay.Tool;
using Lantern;
using Lantern.Rendering;
using Lantern.Scenes;
using Lantern.Scripting;
using Varnock.Core;
using static EndToEnd.Tests.EngineTaps;
using static EndToEnd.Tests.NoticeTaps;

namespace EndToEnd.Tests.Soak;

/// <summary>
/// A scripted player in a headless game session: serves guests by clicking stoves and ready dishes, buys from the shop
/// as the coins allow, hands out leaflets, claims the daily reward, plays festival rounds. Between its actions it
/// watches what a long session can go wrong with (guests or stoves stuck, coins or fame out of range, objects piling
/// up) and writes the pacing it met in <see cref="Report"/>.
/// </summary>
/// <param name="world">The headless game, in its game scene.</param>
/// <param name="report">Where the faults and figures go; shared by the sessions of one soak.</param>
/// <param name="reaction">Frames between two looks at the stoves: 6 for a quick player, 90 for one who looks up every second and a half.</param>
internal sealed class TeahousePlayer(DevelopmentWorld world, SoakReport report, int reaction = 6)
{
    // What a player buys first: more dishes earn more, then seats, then fame.
    private static readonly string[] Wishes = ["tangyuan", "noodles", "mooncake", "table", "table_four", "lantern", "plant"];

    private readonly Dictionary<object, (string Phase, int Since)> _phases = [];

    // Pieces the house had no room for when last tried: not tried again until something else was bought.
    private readonly HashSet<string> _noRoom = [];
    private MetaLayer _meta = MetaLayer.Built(world);
    private int _nextShop;
    private int _nextLeaflets;
    private int _nextWatch;
    private int _nextSample;

    public SoakReport Report => report;

    public MetaLayer Meta => _meta;

    /// <summary>Plays the teahouse for <paramref name="seconds"/> of game time.</summary>
    public void Play(double seconds)
    {
        var end = report.Frames + (int)(seconds * 60);
        while (report.Frames < end)
        {
            Serve();
            if (report.Frames >= _nextShop)
            {
                _nextShop = report.Frames + 15 * 60;
                Shop();
            }
            if (report.Frames >= _nextLeaflets)
            {
                _nextLeaflets = report.Frames + 40 * 60;
                Leaflets();
            }
            Frames(reaction);
        }
    }

    /// <summary>Claims the daily reward from the HUD's button; the coins it paid (0 when claimed today already).</summary>
    public int ClaimDaily()
    {
        var before = _meta.Coins;
        Tap(() => Click(_meta.HudButton("Daily")));
        Tap(() => Click(_meta.PanelButton("DailyPanel", "Claim")));
        if (NoticeText() != "(no notice shown)")
            Tap(CloseNotice);
        Tap(() => Click(_meta.PanelButton("DailyPanel", "Close")));
        return _meta.Coins - before;
    }

    /// <summary>Switches the language in the settings panel (0 Chinese, 1 English) and closes it.</summary>
    public void SwitchLanguage(int choice)
    {
        Tap(() => Click(_meta.HudButton("Settings")));
        Tap(() => Click(_meta.Member<MultiBtnHelper>("Settings", "LanguageChoice").GetBtnMsgs()[choice].btn!.RectTransform));
        Frames(30);
        Tap(() => Click(_meta.PanelButton("Settings", "Close")));
    }

    /// <summary>Opens the festival from the teahouse, plays <paramref name="rounds"/> rounds lighting what it can reach, and goes back.</summary>
    public void PlayFestival(int rounds)
    {
        Tap(() => Click((Lantern.UI.Button)MemberAccess.GetValue(MemberAccess.GetValue(_meta.Teahouse, "Hud")!, "FestivalButton")!));
        world.RunUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.FestivalScene && SceneManager.ActiveScene.IsLoaded, "the festival scene is entered");
        _phases.Clear();
        var game = new FestivalProbe(world);
        for (var round = 0; round < rounds; round++)
        {
            var limit = report.Frames + 60 * 60 * 5;
            while (!game.IsOver)
            {
                Assert.True(report.Frames < limit, $"a festival round did not end within 5 minutes (score {game.Score}, lives {game.Lives})");
                // A player who lights about two lanterns in three: the rest escape, so the round ends.
                var lantern = game.Lanterns.FirstOrDefault(l => !(bool)MemberAccess.GetValue(l, "IsLit")! && ((Vector2)MemberAccess.GetValue(l, "Position")!).Y is > -2 and < 2);
                if (lantern is not null && report.Frames % 3 != 0)
                    Tap(() => Click(Camera.Main!.WorldToScreenPoint(new Vector3((Vector2)MemberAccess.GetValue(lantern, "Position")!, 0))));
                Frames(20);
            }
            report.FestivalRounds.Add((game.Score, game.Earned));
            report.Note($"{SoakReport.Minutes(TimeNow)} festival round {round + 1}: score {game.Score}, paid {game.Earned}, objects {SceneObject.FindObjectsOfType(typeof(Transform), includeInactive: true).Length}");
            if (round < rounds - 1)
                Tap(() => Click(game.RestartButton.RectTransform));
        }
        Tap(() => Click(game.CardBackButton.RectTransform));
        world.RunUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && MetaLayer.IsBuilt(), "the teahouse is entered again");
        _meta = MetaLayer.Built(world);
    }

    /// <summary>Steps <paramref name="count"/> frames, watching the house every second of game time.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step(1);
            report.Frames++;
            if (report.Frames >= _nextWatch)
            {
                _nextWatch = report.Frames + 60;
                Watch();
            }
        }
    }

    // A click takes three frames of its own.
    private void Tap(Action click)
    {
        click();
        report.Frames += 3;
    }

    private void Serve()
    {
        var stoves = _meta.Stoves;
        if (stoves.FirstOrDefault(s => MetaLayer.StoveIs(s, "IsReady")) is { } ready)
        {
            ClickStove(ready);
            return;
        }
        var waiting = Customers.Any(c => Phase(c) == "Waiting" && MemberAccess.GetValue(c, "CookedAt") is null);
        if (waiting && stoves.FirstOrDefault(s => MetaLayer.StoveIs(s, "IsIdle")) is { } idle)
            ClickStove(idle);
    }

    private void ClickStove(object view)
    {
        var at = ((SceneObject)MemberAccess.GetValue(view, "Object")!).Transform.Position + new Vector3(0, 0.2f, 0);
        var wasReady = MetaLayer.StoveIs(view, "IsReady");
        Tap(() => Click(Camera.Main!.WorldToScreenPoint(at)));
        report.StoveClicks++;
        // A ready dish is carried out (or cleared) by the click; an idle stove with an order waiting starts cooking.
        if (wasReady ? MetaLayer.StoveIs(view, "IsReady") : MetaLayer.StoveIs(view, "IsIdle"))
            report.Problem($"stove {MemberAccess.GetValue(MemberAccess.GetValue(view, "Stove")!, "Id")} did not answer a click when {(wasReady ? "ready" : "idle")} at {TimeNow:F0} s");
    }

    private void Leaflets()
    {
        var freeSeats = Seats.Count(s => MemberAccess.GetValue(s, "Occupant") is null);
        if (_meta.Coins < 100 || freeSeats < 3 || (float)MemberAccess.GetValue(_meta.House, "LeafletTimeLeft")! > 0)
            return;
        var before = _meta.Coins;
        Tap(() => Click(_meta.LeafletButton));
        if (_meta.Coins < before)
            report.Leaflets++;
    }

    private void Shop()
    {
        var shop = _meta.Part("Shop");
        var items = ((IEnumerable)MemberAccess.GetValue(MemberAccess.GetValue(shop, "Catalog")!, "Items")!).Cast<object>().ToList();
        foreach (var id in Wishes)
        {
            var item = items.Single(i => (string)MemberAccess.GetValue(i, "Id")! == id);
            var price = (int)MemberAccess.GetValue(item, "Price")!;
            if (_noRoom.Contains(id) || shop.GetType().GetMethod("StateOf")!.Invoke(shop, [item])!.ToString() != "Buy")
                continue;
            // A few coins are kept back for leaflets, except for the dishes.
            if (_meta.Coins < price + (id is "tangyuan" or "noodles" or "mooncake" ? 0 : 20))
                return;
            Buy(id, (int)MemberAccess.GetValue(item, "Tab")!, price);
            return;
        }
    }

    private void Buy(string id, int tab, int price)
    {
        var probe = new ShopProbe(_meta);
        var before = _meta.Coins;
        Tap(() => Click(_meta.ShopButton));
        Tap(() => Click(probe.Tab(tab)));
        var button = probe.Buy(id);
        for (var page = 0; page < 3 && !Inside(button.RectTransform, probe.Strip(probe.Shown).ViewRect); page++)
        {
            var centre = Centre(probe.Strip(probe.Shown).ViewRect);
            Drag(centre, centre + new Vector2(-200, 0));
            report.Frames += 11;
            Frames(40);
        }
        Tap(() => Click(button));
        if (MessageBox.Instance is { } box && box.SceneObject.ActiveSelf)
            Tap(() => Click(box.confirmBtn!.RectTransform));
        var told = NoticeText();
        if (told != "(no notice shown)")
            Tap(CloseNotice);
        Tap(() => Click(probe.Close));
        if (told.StartsWith("购买成功", StringComparison.Ordinal) || told.StartsWith("Bought:", StringComparison.Ordinal))
        {
            report.Bought(id, price, TimeNow, _meta);
            _noRoom.Clear();
        }
        else if (told is "店里没有空位了。" or "There is no free spot left in the house.")
        {
            report.Note($"{SoakReport.Minutes(TimeNow)} no room for {id}");
            _noRoom.Add(id);
        }
        else
            report.Problem($"buying {id} for {price} with {before} coins was told '{told}'");
    }

    private static bool Inside(Lantern.UI.RectTransform rect, Lantern.UI.RectTransform view)
    {
        var c = Centre(rect);
        var v = view.GetWorldCorners();
        return c.X > v[0].X && c.X < v[2].X && c.Y > v[0].Y && c.Y < v[2].Y;
    }

    private double TimeNow => report.Frames / 60.0;

    private IEnumerable<object> Customers => ((IEnumerable)MemberAccess.GetValue(_meta.House, "Customers")!).Cast<object>();

    private IEnumerable<object> Seats => ((IEnumerable)MemberAccess.GetValue(_meta.House, "Seats")!).Cast<object>();

    private static string Phase(object customer) => MemberAccess.GetValue(customer, "Phase")!.ToString()!;

    // Once a second of game time: what a long session must never show.
    private void Watch()
    {
        if (SceneManager.ActiveScene.Path != DevelopmentWorld.GameScene || !MetaLayer.IsBuilt())
            return;
        var house = _meta.House;
        var state = MemberAccess.GetValue(house, "State")!;
        var (coins, fame, level) = ((int)MemberAccess.GetValue(state, "Coins")!, (int)MemberAccess.GetValue(state, "Fame")!, (int)MemberAccess.GetValue(state, "Level")!);
        if (coins < 0 || fame < 0)
            report.Problem($"coins {coins}, fame {fame} at {TimeNow:F0} s");
        report.Level(level, fame, coins, TimeNow);

        var grid = MemberAccess.GetValue(house, "Grid")!;
        var walkable = grid.GetType().GetMethod("IsWalkable")!;
        var customers = Customers.ToList();
        foreach (var c in customers)
        {
            var phase = Phase(c);
            if (!_phases.TryGetValue(c, out var seen) || seen.Phase != phase)
                _phases[c] = seen = (phase, report.Frames);
            var kind = MemberAccess.GetValue(c, "Kind")!;
            var allowed = phase switch
            {
                "Arriving" or "Leaving" => 60.0,
                "Waiting" => (float)MemberAccess.GetValue(kind, "PatienceSeconds")! + 2,
                "Eating" => (float)MemberAccess.GetValue(kind, "EatSeconds")! + 2,
                _ => 2.0,
            };
            if ((report.Frames - seen.Since) / 60.0 > allowed)
                report.Problem($"{c} has been {phase} for {(report.Frames - seen.Since) / 60.0:F0} s at {TimeNow:F0} s");
            if (!(bool)walkable.Invoke(grid, [MemberAccess.GetValue(c, "Cell")])!)
                report.Problem($"{c} stands in a blocked cell {MemberAccess.GetValue(c, "Cell")} at {TimeNow:F0} s");
        }
        foreach (var gone in _phases.Keys.Except(customers).ToList())
            _phases.Remove(gone);
        foreach (var stove in _meta.Stoves.Select(v => MemberAccess.GetValue(v, "Stove")!))
        {
            if (MemberAccess.GetValue(stove, "Recipe") is { } recipe && !(bool)MemberAccess.GetValue(stove, "IsReady")!
                && (float)MemberAccess.GetValue(stove, "Cooked")! >= (float)MemberAccess.GetValue(recipe, "CookSeconds")! + 0.5f)
                report.Problem($"stove {MemberAccess.GetValue(stove, "Id")} cooked past its time at {TimeNow:F0} s");
        }
        var guests = ((IDictionary)MemberAccess.GetValue(_meta.Teahouse, "Guests")!).Count;
        if (guests != customers.Count)
            report.Problem($"{guests} guest views for {customers.Count} guests at {TimeNow:F0} s");
        if (report.Frames >= _nextSample)
        {
            _nextSample = report.Frames + 60 * 60;
            var objects = SceneObject.FindObjectsOfType(typeof(Transform), includeInactive: true).Length;
            var items = LifeCycleMgr.Instance?.ItemCount ?? -1;
            report.Sample(TimeNow, objects, items, customers.Count, GC.GetTotalMemory(false), (int)MemberAccess.GetValue(house, "Passersby")!,
                (int)MemberAccess.GetValue(house, "TurnedAway")!);
        }
        foreach (var problem in world.Logs.Problems.Skip(report.LogProblemsSeen))
            report.Problem("log: " + problem);
        report.LogProblemsSeen = world.Logs.Problems.Length;
    }

    /// <summary>The player's coins, fame, level, menu and furniture as the save writes them, to compare across a restart.</summary>
    public string Holdings()
    {
        var state = MemberAccess.GetValue(_meta.House, "State")!;
        var furniture = ((IEnumerable)MemberAccess.GetValue(state, "Furniture")!).Cast<object>()
            .Select(f => $"{MemberAccess.GetValue(f, "Furniture")}@{MemberAccess.GetValue(f, "Col")},{MemberAccess.GetValue(f, "Row")}").Order();
        return string.Create(CultureInfo.InvariantCulture,
            $"coins {MemberAccess.GetValue(state, "Coins")}, fame {MemberAccess.GetValue(state, "Fame")}, level {MemberAccess.GetValue(state, "Level")}, "
            + $"menu {string.Join(' ', (IEnumerable<string>)MemberAccess.GetValue(state, "UnlockedRecipes")!)}, furniture {string.Join(' ', furniture)}");
    }
}
