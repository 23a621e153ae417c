using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.Physics2D;
using Lantern.Rendering;
using Lantern.Serialization;
using Lantern.UI.EventSystems;
using Varnock.Core;

namespace HotUpdateScripts.Festival;

/// <summary>
/// "Lantern Festival": paper lanterns drift up the night sky; click or tap one to light it and score;
/// each lantern that leaves the top unlit costs a life; when the lives are gone the game is over and
/// can be played again, or the player goes back to the teahouse. Bound to an object of the game scene with a <c>ClassBind</c> whose fields set
/// the assets, the pace and the seed. Life cycle (driven by <see cref="LifeCycleMgr"/>):
/// <list type="number">
/// <item><c>Awake</c>: loads the lantern prefab, the lit sprite and the font, builds the overlay;</item>
/// <item><c>Start</c>: starts the first round;</item>
/// <item><c>Update</c>, each frame: lanterns are kept inside the sky the camera shows (the window may have
/// changed shape), a click lights the lantern under it, lanterns drift, new ones spawn, escaped ones cost lives;</item>
/// <item>while the window is in the background or minimised (the application's focus), the round pauses;</item>
/// <item>a language switched in the settings (<see cref="Localization.LanguageChanged"/>) rewrites the score, lives and pay lines;</item>
/// <item><c>OnDestroy</c>: removes the lanterns still in the sky and lets go of the focus and language events.</item>
/// </list>
/// </summary>
public sealed class FestivalGame : VarnockBehaviour
{
    /// <summary>Asset path of the lantern prefab (a sprite with a collider to click).</summary>
    public string lanternPrefab = "";

    /// <summary>Asset path of the sprite a lantern shows once lit.</summary>
    public string litSprite = "";

    /// <summary>Asset path of the overlay's font; empty uses the engine's default face.</summary>
    public string font = "";

    /// <summary>Asset path of the overlay's rounded panel sprite; empty draws plain rectangles.</summary>
    public string panelSprite = "";

    /// <summary>Seed of each round's randomness, so a round can be replayed exactly; 0 draws a new one for every round.</summary>
    public int seed;

    /// <summary>Scene the way back leads to (the teahouse); empty shows no way back.</summary>
    public string teahouseScene = "";

    public int startLives = 3;

    /// <summary>Coins paid to the player's teahouse for each lantern lit in a round, when the round is over.</summary>
    public int coinsPerLantern = 2;

    /// <summary>Seconds before the first lantern of a round.</summary>
    public float firstSpawnDelay = 1f;

    /// <summary>Seconds between lanterns at the start of a round, and the shortest the pace brings it to.</summary>
    public float spawnInterval = 1.6f;

    public float minSpawnInterval = 0.55f;

    /// <summary>Rising speed range in units per second at the start of a round.</summary>
    public float minSpeed = 0.9f;

    public float maxSpeed = 1.6f;

    /// <summary>How much faster everything gets per second of play (0.01 = 1% more each second).</summary>
    public float paceGrowth = 0.012f;

    /// <summary>Lantern sizes range from this (far away, slower) to 1 (near).</summary>
    public float minSize = 0.55f;

    /// <summary>Sway to each side in units (of a near lantern), and sway cycles per second.</summary>
    public float swayWidth = 0.35f;

    public float swayRate = 0.3f;

    /// <summary>
    /// Lanterns fly across the whole sky the camera shows, however wide the window: each keeps its own
    /// half width, its sway and this much more from the sides of the view, and spawns <see cref="spawnDepth"/> below its bottom.
    /// </summary>
    public float sideMargin = 0.1f;

    public float spawnDepth = 1f;

    private readonly List<SkyLantern> _lanterns = new();
    private PrefabAsset? _prefab;
    private Sprite? _lit;
    private FestivalHud? _hud;
    private Random _random = new(0);
    private float _untilSpawn;
    private float _playTime;
    private bool _leaving;

    /// <summary>Lanterns lit this round.</summary>
    public int Score { get; private set; }

    public int Lives { get; private set; }

    /// <summary>Coins the last finished round paid.</summary>
    public int Earned { get; private set; }

    /// <summary>True from the moment the last life is lost until the next round starts.</summary>
    public bool IsOver { get; private set; }

    /// <summary>True while the window is not focused: nothing moves, nothing escapes.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Lanterns in the sky, lit ones included while they fly off.</summary>
    public IReadOnlyList<SkyLantern> Lanterns => _lanterns;

    /// <summary>The overlay; null before <c>Awake</c>.</summary>
    public FestivalHud? Hud => _hud;

    /// <summary>How much faster than at the start the lanterns rise and spawn now.</summary>
    public float Pace => 1 + _playTime * paceGrowth;

    private void Awake()
    {
        _prefab = AssetMgr.Load<PrefabAsset>(lanternPrefab);
        if (_prefab is null)
            Log.PrintError($"FestivalGame: the lantern prefab '{lanternPrefab}' could not be loaded; no lanterns will rise.");
        _lit = litSprite == "" ? null : AssetMgr.Load<Sprite>(litSprite);
        var face = font == "" ? null : AssetMgr.Load<Font>(font);
        var panel = panelSprite == "" ? null : AssetMgr.Load<Sprite>(panelSprite);
        _hud = new FestivalHud(face, panel, NewRound, teahouseScene == "" ? null : BackToTeahouse);
        Application.FocusChanged += OnFocusChanged;
        OnFocusChanged(Application.IsFocused);
        Localization.LanguageChanged += OnLanguageChanged;
    }

    private void Start() => NewRound();

    private void Update()
    {
        KeepLanternsInView();
        if (IsOver || IsPaused)
            return;
        var delta = Time.DeltaTime;
        _playTime += delta;
        if (Input.PointerDown)
            LightLanternAt(Input.PointerPosition);
        foreach (var lantern in _lanterns)
            lantern.Drift(delta * Pace);
        SpawnWhenDue(delta);
        CountEscapes();
    }

    private void OnDestroy()
    {
        Application.FocusChanged -= OnFocusChanged;
        Localization.LanguageChanged -= OnLanguageChanged;
        ClearSky();
    }

    // The score, lives and pay lines are formatted texts: a language switched in the settings rewrites them.
    private void OnLanguageChanged(string language) => _hud?.Retranslate(Score, Lives, startLives, Earned);

    private void OnFocusChanged(bool focused)
    {
        IsPaused = !focused;
        _hud?.ShowPaused(IsPaused);
    }

    /// <summary>Starts a round: clears the sky, full lives, score 0, the pace and the randomness from their start.</summary>
    public void NewRound()
    {
        ClearSky();
        _random = new Random(seed != 0 ? seed : Random.Shared.Next());
        _playTime = 0;
        _untilSpawn = firstSpawnDelay;
        Score = 0;
        Lives = startLives;
        IsOver = false;
        _hud?.ShowScore(Score);
        _hud?.ShowLives(Lives, startLives);
        _hud?.ShowGameOver(null);
    }

    // Lights the front-most unlit lantern under the pointer (the biggest: near ones are drawn in front).
    private void LightLanternAt(Vector2 screen)
    {
        if (Camera.Main is not { } camera || EventSystem.Current?.IsPointerOverElement() == true)
            return;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var hits = PhysicsWorld.OverlapPointAll(new Vector2(world.X, world.Y));
        var lantern = _lanterns.Where(l => !l.IsLit && hits.Any(h => h.SceneObject == l.SceneObject)).MaxBy(l => l.Flight.Size);
        if (lantern is null)
            return;
        lantern.Light(_lit);
        Score++;
        _hud?.ShowScore(Score);
    }

    private void SpawnWhenDue(float delta)
    {
        _untilSpawn -= delta;
        if (_untilSpawn > 0 || _prefab is null || Camera.Main is not { } camera)
            return;
        _untilSpawn += MathF.Max(minSpawnInterval, spawnInterval / Pace);
        var view = camera.WorldBounds;
        var obj = SceneFile.Of(_prefab).Instantiate();
        if (obj is null)
            return;
        var size = Between(minSize, 1);
        var sway = swayWidth * size;
        var (left, right) = Lane(view, SkyLantern.HalfWidthOf(obj) * size + sway);
        var start = new Vector2(Between(left, right), view.Y - spawnDepth);
        // Nearer lanterns rise faster, which gives the sky its depth.
        var speed = Between(minSpeed, maxSpeed) * (0.6f + 0.4f * size);
        _lanterns.Add(new SkyLantern(obj, new LanternFlight(start, speed, sway, swayRate * Between(0.7f, 1.3f), Between(0, MathF.Tau), size)));
    }

    // A window made narrower leaves lanterns of the wider sky beyond its sides: they move in, so none is
    // ever cut by the edge or flies where nothing is drawn.
    private void KeepLanternsInView()
    {
        if (Camera.Main is not { } camera)
            return;
        var view = camera.WorldBounds;
        foreach (var lantern in _lanterns)
        {
            if (lantern.IsLit || !EngineObject.IsAlive(lantern.SceneObject))
                continue;
            var (left, right) = Lane(view, lantern.HalfWidth + lantern.Flight.SwayWidth);
            lantern.KeepWithin(left, right);
        }
    }

    // Where the middle of a lantern's sway may lie so that it stays its reach plus the margin inside the view.
    private (float Left, float Right) Lane(Rect view, float reach)
    {
        var inset = reach + sideMargin;
        return view.Width > 2 * inset ? (view.X + inset, view.XMax - inset) : (view.Center.X, view.Center.X);
    }

    private void CountEscapes()
    {
        if (Camera.Main is not { } camera)
            return;
        var top = camera.WorldBounds.Y + camera.WorldBounds.Height + spawnDepth;
        for (var i = _lanterns.Count - 1; i >= 0; i--)
        {
            var lantern = _lanterns[i];
            if (!EngineObject.IsAlive(lantern.SceneObject))
            {
                _lanterns.RemoveAt(i);
                continue;
            }
            if (lantern.IsLit || lantern.Position.Y < top)
                continue;
            lantern.Remove();
            _lanterns.RemoveAt(i);
            LoseLife();
        }
    }

    private void LoseLife()
    {
        if (IsOver)
            return;
        Lives--;
        _hud?.ShowLives(Lives, startLives);
        if (Lives > 0)
            return;
        IsOver = true;
        Pay();
        _hud?.ShowRoundOver(Score, Earned);
    }

    // The night pays for its lit lanterns into the player's purse (the teahouse's coins), saved with it.
    private void Pay()
    {
        var coins = Score * coinsPerLantern;
        if (coins > 0 && Meta.MetaSession.Profile is { } profile)
            profile.AddCoins(coins);
        else
            coins = 0;
        Earned = coins;
    }

    /// <summary>
    /// Leaves for the teahouse. A round still being played ends there and pays for the lanterns lit so
    /// far, as a finished one does; the purse is saved as the scene goes.
    /// </summary>
    public void BackToTeahouse()
    {
        // A second press while the teahouse loads would load it again.
        if (teahouseScene == "" || _leaving)
            return;
        _leaving = true;
        if (!IsOver)
        {
            IsOver = true;
            Pay();
        }
        AssetMgr.LoadScene(teahouseScene);
    }

    private void ClearSky()
    {
        foreach (var lantern in _lanterns)
            lantern.Remove();
        _lanterns.Clear();
    }

    private float Between(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
