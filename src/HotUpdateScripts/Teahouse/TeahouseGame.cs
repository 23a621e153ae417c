using System.Numerics;
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.Rules;
using HotUpdateScripts.Teahouse.State;
using HotUpdateScripts.Teahouse.View;
using Lantern;
using Lantern.Assets;
using Lantern.Serialization;
using Lantern.Tweening;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Teahouse;

/// <summary>
/// "Lantern Teahouse": the player runs a small teahouse on a festival street at night. Guests come in, sit and
/// order; tapping a stove cooks the order, tapping the ready dish carries it out; guests pay and leave, and
/// fame brings them more often. Bound to an object of the game scene with a <c>ClassBind</c>. Life cycle:
/// <list type="number">
/// <item><c>Awake</c>: <see cref="Open"/> with the player's saved <see cref="TeahouseState"/> (a new one the first time), which the player's profile then saves after each change;</item>
/// <item><c>Update</c>, each frame: <see cref="Advance"/> by the frame's time;</item>
/// <item>a tap on a stove (the scene's <see cref="MyRaycast2D"/>) cooks or serves; the buttons hand out leaflets, switch the view, switch sound, open the shop (<see cref="ShopPressed"/>), open the festival;</item>
/// <item>a language switched in the settings (<see cref="Localization.LanguageChanged"/>) rewrites the bar's formatted texts;</item>
/// <item><c>OnDestroy</c>: lets go of the tap relay and the language event.</item>
/// </list>
/// </summary>
public sealed class TeahouseGame : VarnockBehaviour
{
    public const string LoadFailedKey = "teahouse.loadFailed";

    private const string GuestPrefab = "Assets/HotUpdateResources/Prefab/Teahouse/Guest.prefab";

    /// <summary>The scene's screen canvas the game draws its layer on.</summary>
    public Canvas? hud;

    /// <summary>Asset path of the text face; empty uses the engine's default face.</summary>
    public string font = "";

    /// <summary>Seed of the guests' randomness; 0 draws a new one.</summary>
    public int seed;

    /// <summary>Asset path of the festival scene the lantern-stall button opens.</summary>
    public string festivalScene = "";

    private readonly Dictionary<Customer, GuestView> _guests = [];
    private readonly List<StoveView> _stoves = [];
    private TeahouseArt _art = new();
    private HouseSpace _space = new(Vector2.Zero);
    private RoomView? _room;
    private MyRaycast2D? _taps;
    private float _time;

    /// <summary>The rules; null when the data tables could not be read.</summary>
    public Rules.Teahouse? House { get; private set; }

    public TeahouseState? State => House?.State;

    /// <summary>The screen layer; null before <c>Awake</c> or without a canvas.</summary>
    public TeahouseHud? Hud { get; private set; }

    /// <summary>The game's sounds and the sound switch; null before <see cref="Open"/>.</summary>
    public TeahouseSounds? Sounds { get; private set; }

    public IReadOnlyDictionary<Customer, GuestView> Guests => _guests;

    /// <summary>Raised when the player presses the shop button (the shop belongs to the game around the play).</summary>
    public event Action? ShopPressed;

    public IReadOnlyList<StoveView> StoveViews => _stoves;

    public RoomView? Room => _room;

    // The player's teahouse from the save (read once per run), and kept in it from now on.
    private void Awake()
    {
        var profile = Meta.MetaSession.Open(new Meta.Save.SaveFile(Lantern.IO.DataFolders.PersistentPath));
        Open(profile.SavedTeahouse);
        if (House is not null)
            profile.Attach(House.State);
        Localization.LanguageChanged += OnLanguageChanged;
    }

    private void Update() => Advance(Time.DeltaTime);

    // The bar's numbers are formatted texts: a language switched in the settings rewrites them.
    private void OnLanguageChanged(string language) => ShowState();

    /// <summary>
    /// Reads the data tables, draws the house and the screen layer and starts the rules on <paramref name="saved"/>
    /// (a new teahouse when null; what of it the tables no longer have is left out, see <see cref="SavedHouse"/>). A broken
    /// table is shown to the player and leaves the game closed (<see cref="House"/> null).
    /// </summary>
    public void Open(TeahouseState? saved = null)
    {
        var face = font == "" ? null : AssetMgr.Load<Font>(font);
        Sounds = new TeahouseSounds(new SceneObject("Teahouse Sounds").AddComponent<Lantern.Audio.AudioSource>(), _art);
        if (hud is not null)
            Hud = new TeahouseHud(hud, face, _art, HandOutLeaflets, SwitchView, ToggleSound, OpenFestival, OpenShop);
        TeahouseTables tables;
        try
        {
            tables = TeahouseTables.Load();
        }
        catch (Exception e)
        {
            Log.PrintError($"TeahouseGame: the teahouse's data tables could not be read: {e.Message}");
            Hud?.ShowNote(Localization.GetString(LoadFailedKey));
            return;
        }
        var map = Map.map;
        var first = map?.GetMapCell() is [[var cell, ..], ..] ? cell.Transform.Position : new Vector3(-(tables.House.Cols - 1) / 2f, -0.5f, 0);
        _space = new HouseSpace(new Vector2(first.X, first.Y));
        var kitchen = FacilityRoutineHelper.Instance ?? new SceneObject("Kitchen").AddComponent<FacilityRoutineHelper>();
        if (saved is not null)
        {
            foreach (var line in SavedHouse.Fit(tables, saved))
                Log.PrintWarning($"TeahouseGame: the saved teahouse no longer fits the data tables; left out {line}.");
        }
        House = new Rules.Teahouse(tables, saved ?? TeahouseState.New(tables), seed != 0 ? seed : Random.Shared.Next(), kitchen,
            RecipeRoutineHelper.Instance?.animationCurve, map?.GetPathfindMap());
        _room = new RoomView(tables, House.State, _art, _space, map);
        foreach (var stove in House.Stoves)
            AddStoveView(stove);
        House.Arrived += AddGuest;
        House.Gone += RemoveGuest;
        House.CookingStarted += _ => Sounds?.Play(TeahouseSounds.CookStart);
        House.DishReady += _ => Sounds?.Play(TeahouseSounds.CookDone);
        House.Served += OnServed;
        House.Paid += OnPaid;
        House.Left += OnLeft;
        House.FurniturePlaced += ShowPlaced;
        House.FurnitureMoved += placed => _room?.Move(placed);
        House.LevelUp += level => Hud?.ShowNote(TeahouseHud.Format(TeahouseHud.LevelUpKey, level));
        House.State.Changed += ShowState;
        ShowState();
        Hud?.ShowSound(!Sounds.Muted);
        _taps = MyRaycast2D.myRaycast2D;
        if (_taps is not null)
            _taps.raycastHitEvent += OnTap;
    }

    /// <summary>Runs the rules for <paramref name="delta"/> seconds, then draws guests and stoves where the rules have them.</summary>
    public void Advance(float delta)
    {
        if (House is null)
            return;
        _time += delta;
        House.Tick(delta);
        foreach (var guest in _guests.Values)
            guest.Sync();
        foreach (var stove in _stoves)
            stove.Sync();
        _room?.Breathe(_time);
        CoverView();
    }

    // The ground reaches the edges of whatever the camera shows: the window may have been resized or the view moved.
    private void CoverView()
    {
        if (Lantern.Rendering.Camera.Main is { } camera)
            _room?.Cover(camera.WorldBounds);
    }

    private void OnDestroy()
    {
        Localization.LanguageChanged -= OnLanguageChanged;
        if (_taps is not null)
            _taps.raycastHitEvent -= OnTap;
    }

    /// <summary>What a tap on the stove of <paramref name="stove"/>'s view does, as a tap on its picture would.</summary>
    public StoveTap TapStove(StoveView stove)
    {
        Sounds?.Play(TeahouseSounds.Tap);
        return House!.TapStove(stove.Stove);
    }

    private void OnTap(SceneObject hit)
    {
        if (House is null || _room?.FurnitureAt(hit) is not { } placed)
            return;
        if (_stoves.FirstOrDefault(s => s.Stove.Placed == placed) is { } stove)
            TapStove(stove);
    }

    // What the shop placed is drawn at once; a new stove can be tapped at once.
    private void ShowPlaced(PlacedFurniture placed)
    {
        _room?.Add(placed);
        if (House?.Stoves.FirstOrDefault(s => s.Placed == placed) is { } stove)
            AddStoveView(stove);
    }

    private void AddStoveView(Stove stove)
    {
        if (_room?.ObjectOf(stove.Placed) is { } obj)
            _stoves.Add(new StoveView(stove, obj, _art));
    }

    private void AddGuest(Customer customer)
    {
        if (Hud is null || _art.Prefab(GuestPrefab) is not { } prefab || SceneFile.Of(prefab).Instantiate() is not { } obj)
            return;
        _guests[customer] = new GuestView(customer, obj, _art, _space, Hud, seat => _room?.ObjectOf(seat.Table)?.GetComponent<ObstacleExtend>());
    }

    private void RemoveGuest(Customer customer)
    {
        if (_guests.Remove(customer, out var view))
            view.Remove();
    }

    private void OnServed(Customer customer, Stove stove)
    {
        Sounds?.Play(TeahouseSounds.Served);
        if (!_guests.TryGetValue(customer, out var guest))
            return;
        var from = _stoves.FirstOrDefault(s => s.Stove == stove)?.Object.Transform.Position ?? guest.Position;
        Fly("dish_" + customer.Order.Id, from + new Vector3(0, 0.6f, 0), guest.Position + new Vector3(0, 0.5f, 0), 0.35f, 0.9f, null);
        _ = MyShake.DoShake(guest.Object.Transform, 2, 0.5f, 1.12f, 0.96f, null);
    }

    private void OnPaid(Customer customer, int coins)
    {
        var from = _guests.TryGetValue(customer, out var guest) ? guest.Position + new Vector3(0, 0.8f, 0) : Vector3.Zero;
        var counter = CounterPosition();
        for (var i = 0; i < Math.Clamp(coins / 5, 2, 5); i++)
        {
            var last = i == 0;
            Fly("coin", from + new Vector3(0.15f * i, 0, 0), counter, 0.6f + 0.08f * i, 0.7f, last ? () => ArriveAtCounter(counter, coins) : null);
        }
    }

    private void ArriveAtCounter(Vector3 counter, int coins)
    {
        Sounds?.Play(TeahouseSounds.Coin);
        Hud?.Pop(counter + new Vector3(0, 0.6f, 0), "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture), HudBuilder.Gold);
        Hud?.PulseCoins();
    }

    private void OnLeft(Customer customer)
    {
        if (customer.IsHappy)
            return;
        Sounds?.Play(TeahouseSounds.CustomerLeave);
        if (_guests.TryGetValue(customer, out var guest))
            Hud?.Pop(guest.Position + new Vector3(0, 1.1f, 0), "-" + House!.Tables.House.UnhappyFame.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ♥", new Color(0.95f, 0.35f, 0.3f));
    }

    private void HandOutLeaflets()
    {
        if (House is null)
            return;
        Sounds?.Play(TeahouseSounds.Tap);
        if (!House.HandOutLeaflets())
        {
            Hud?.ShowNote(Localization.GetString(TeahouseHud.NoCoinsKey));
            return;
        }
        Sounds?.Play(TeahouseSounds.Leaflet);
        var house = House.Tables.House;
        var row = house.Door.Row + 2;
        Hud?.FlyLeaflets(_space.World(-1, row), _space.World(house.Cols, row));
    }

    private void SwitchView()
    {
        Sounds?.Play(TeahouseSounds.Tap);
        if (CameraMove.cameraMove is not { } camera)
            return;
        if (camera.isFullScreen)
            camera.HalfScreen();
        else
            camera.FullScreen();
        CoverView();
        Hud?.ShowWholeView(camera.isFullScreen);
    }

    private void ToggleSound()
    {
        if (Sounds is null)
            return;
        Sounds.Muted = !Sounds.Muted;
        Sounds.Play(TeahouseSounds.Tap);
        Hud?.ShowSound(!Sounds.Muted);
    }

    private void OpenShop()
    {
        Sounds?.Play(TeahouseSounds.Tap);
        ShopPressed?.Invoke();
    }

    private void OpenFestival()
    {
        Sounds?.Play(TeahouseSounds.Tap);
        if (festivalScene != "")
            AssetMgr.LoadScene(festivalScene);
    }

    private void ShowState()
    {
        if (State is not { } state || Hud is null)
            return;
        Hud.ShowCoins(state.Coins);
        Hud.ShowFame(state.Fame, state.Level);
    }

    private Vector3 CounterPosition()
    {
        var counter = State?.Furniture.FirstOrDefault(f => f.Furniture == "counter");
        return counter is not null && _room?.ObjectOf(counter) is { } obj ? obj.Transform.Position + new Vector3(0, 0.3f, 0) : _space.World(0, 1);
    }

    // A picture that flies in an arc from one world point to another, then is gone.
    private void Fly(string sprite, Vector3 from, Vector3 to, float seconds, float scale, Action? arrived)
    {
        var obj = new SceneObject("Flying " + sprite);
        obj.Transform.Position = from;
        obj.Transform.LocalScale = new Vector3(scale);
        var renderer = obj.AddComponent<Lantern.Rendering.SpriteRenderer>();
        renderer.Sprite = _art.Sprite(sprite);
        renderer.SortingOrder = 3000;
        var start = from;
        // The tween runs a share of the way from 0 to 1; the arc is worked out from it each frame.
        var share = 0f;
        Tweens.To(() => share, t =>
        {
            share = t;
            var p = Vector3.Lerp(start, to, t);
            obj.Transform.Position = p + new Vector3(0, MathF.Sin(t * MathF.PI) * 0.8f, 0);
        }, 1f, seconds, obj).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            EngineObject.Destroy(obj);
            arrived?.Invoke();
        });
    }
}
