/*
 * Drives one run of the teahouse through the coroutine Photograph and gathers evidence for later
 * assertions. Each step waits for a state or for one shared deadline and then acts: the login
 * controls are invoked in code, while leaflets, stoves and the view button are tapped through
 * XPointer at screen positions. The local Shot saves a finished frame and judges it at once with
 * Shows, Ink or Reddish, which return null or a fault text. Hot reads the running game by member
 * name, since its types are found at run time. Shots, Payments, CoinsAtEnd and Log are complete
 * once the coroutine has ended.
 */
using System.Collections;
using System.Numerics;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Rendering;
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
/// A scripted play session of the teahouse in the real window: a new adult player logs in and enters, then the
/// X server's pointer (not the engine's input) hands out leaflets and taps the stoves until three guests are
/// served and have paid, and switches to the whole-map view. The key moments are photographed, each checked
/// for what it shows at once.
/// </summary>
internal sealed class TeahouseShots(string folder)
{
    private readonly List<string> _log = [];

    /// <summary>Each shot's file and what its check found wrong (null when it looks right), checked when it was taken, while the scene was as photographed.</summary>
    public Dictionary<string, (string File, string? Fault)> Shots { get; } = new();

    /// <summary>Guests who paid in the session, the coins each paid, and the coins shown at the end.</summary>
    public List<int> Payments { get; } = [];

    /// <summary>
    /// Stays 0 until the serving loop has ended, then holds the amount read just before the last
    /// coins shot.
    /// </summary>
    public int CoinsAtEnd { get; private set; }

    /// <summary>What the session saw happen, for a failure's message.</summary>
    public string Log => string.Join("; ", _log);

    public IEnumerator Photograph(Func<GraphicsDevice> device, Func<(int X, int Y)> window)
    {
        // One budget of 150 real seconds covers the whole session, not each wait. The waits on
        // game state also end when Late() is true, so a stuck step falls through to the code after
        // it, which throws or leaves the counts short, instead of hanging the window.
        var deadline = Time.RealtimeSinceStartup + 150;
        bool Late() => Time.RealtimeSinceStartup > deadline;
        StartupScene.Load();
        yield return null;
        // Either button proves that the login screen is up: the login button for nobody
        // remembered, the logout button for a remembered player.
        yield return new WaitUntil(() => InitTapTapSDK.Instance is { } s && (s.loginBtn is { SceneObject.ActiveInHierarchy: true } || s.loginOutBtn is { SceneObject.ActiveInHierarchy: true }) || Late());
        var screen = InitTapTapSDK.Instance!;
        // A player remembered from an earlier session logs out first.
        if (screen.loginOutBtn is { SceneObject.ActiveInHierarchy: true } logout)
        {
            logout.Clicked.Invoke();
            yield return new WaitUntil(() => screen.loginBtn is { SceneObject.ActiveInHierarchy: true } || Late());
        }
        screen.isAgree!.IsOn = true;
        screen.loginBtn!.Clicked.Invoke();
        yield return new WaitUntil(() => LoginWindow.Shown is not null || Late());
        var login = LoginWindow.Shown!;
        login.Account.Text = "teahouse_owner";
        login.Password.Text = "teahouse-pass-1";
        login.RegisterButton.Clicked.Invoke();
        yield return new WaitUntil(() => screen.enterGameBtn is { SceneObject.ActiveInHierarchy: true } || Late());
        screen.enterGameBtn!.Clicked.Invoke();
        // Login can lead to the real-name window or straight into the game scene. Both end this
        // wait, and the form below is filled in only when its window is shown.
        yield return new WaitUntil(() => RealNameWindow.Shown is not null || SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene || Late());
        if (RealNameWindow.Shown is { } realName)
        {
            realName.PlayerName.Text = "王掌柜";
            realName.IdNumber.Text = DevelopmentWorld.PlayerIdNumber;
            realName.SubmitButton.Clicked.Invoke();
        }
        // The scene's path alone is not enough, because the house opens later than the scene
        // loads. On a timeout the next line throws with the log in its message.
        yield return new WaitUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && FindGame() is not null || Late());
        var game = new Hot(FindGame() ?? throw new InvalidOperationException("The teahouse game is not running after login: " + Log));
        using var pointer = new XPointer();
        yield return new WaitForRealSeconds(1f);

        // Read before the leaflets are tapped, so that the log line after the tap can show the
        // amount on both sides of it.
        var coins = game.Coins;
        // The floor is looked at in the middle of a plank: the tile's middle row is a seam between two.
        yield return Shot("TeahouseOpen", shot =>
            Shows(shot, game.Room("Counter"), "the counter")
            ?? Shows(shot, game.Room("Floor"), "the wooden floor", 0.62f)
            ?? Shows(shot, game.Room("Wall"), "the back wall")
            ?? Ink(shot, game.CoinsLabel, 40, $"the coins {coins}"));

        yield return pointer.Tap(window, Centre(game.LeafletButton));
        _log.Add($"leaflets: coins {coins} -> {game.Coins}");
        yield return new WaitUntil(() => game.Waiting().Any() || Late());
        // Picked once and kept, so the bubble, the dish and the heart are all looked for on the
        // same guest. First() throws if the deadline passed with nobody waiting.
        var first = game.Waiting().First();
        yield return new WaitForRealSeconds(0.4f);
        yield return Shot("GuestOrders", shot =>
            Shows(shot, game.Part(first, "Bubble"), "the speech bubble", 0.8f)
            ?? Shows(shot, game.Part(first, "Bubble/Dish"), "the ordered dish in the bubble")
            ?? Reddish(shot, game.GaugeRect(first), 60, "the patience heart"));

        // The three moments come at times the game decides, so each has a flag that lets it be
        // photographed once, on the first pass that meets it.
        var cookingShot = false;
        var readyShot = false;
        var eatingShot = false;
        // A guest can be seen leaving on many passes. Add returns true only the first time, so
        // each payment is counted once.
        var paid = new HashSet<object>();
        // A pass makes at most one tap and then starts over from fresh state. Payments are counted
        // first, then a ready dish is served, and a new dish is started only when none is ready.
        while (Payments.Count < 3 && !Late())
        {
            // Nothing yields inside this loop, so the game's list is not enumerated across frames.
            foreach (var guest in ((IEnumerable<object>)game.House.Customers).Cast<dynamic>())
            {
                // The pattern covers both phases before the && applies. Add comes last, so a guest
                // enters the set only when leaving happy: an order priced 12 adds 12 once, and an
                // unhappy guest adds nothing.
                if (guest.Phase.ToString() is "Leaving" or "Gone" && guest.IsHappy && paid.Add(guest))
                    Payments.Add((int)guest.Order.Price);
            }
            var ready = game.Stoves.FirstOrDefault(s => s.IsReady);
            // Has to come before the tap below, which serves the dish being photographed.
            if (ready is not null && !readyShot)
            {
                readyShot = true;
                yield return Shot("DishReady", shot => Shows(shot, game.StoveDish(ready), "the ready dish over the stove"));
            }
            if (ready is not null)
            {
                // Taken before the tap, so the guest is still known if serving changes the stove.
                object? guest = ready.For;
                yield return pointer.Tap(window, game.StoveScreen(ready));
                _log.Add($"served at stove {ready.Id}");
                // Read after the tap, to see whether the dish arrived. If the guest is not eating
                // now, the flag stays false and a later serving gets another chance at the shot.
                string? phase = guest is null ? null : ((dynamic)guest).Phase.ToString();
                if (!eatingShot && guest is { } eater && phase == "Eating")
                {
                    eatingShot = true;
                    yield return new WaitForRealSeconds(0.5f);
                    yield return Shot("Eating", shot => Shows(shot, game.Part(eater, "Meal"), "the dish on the table"));
                }
                continue;
            }
            // An idle stove is tapped only while some waiting guest has no CookedAt. With two
            // guests waiting and one already being cooked for, it is tapped; with both cooked for,
            // it is left alone.
            var idle = game.Stoves.FirstOrDefault(s => s.IsIdle);
            if (idle is not null && game.Waiting().Any(c => c.CookedAt is null))
            {
                yield return pointer.Tap(window, game.StoveScreen(idle));
                _log.Add($"cooking at stove {idle.Id}: {idle.Recipe?.Id}");
                continue;
            }
            // Both bounds are exclusive: 0.5 qualifies, 0.3 waits for a later pass. The upper
            // bound leaves some cooking time for the frame to be drawn before the stove turns
            // ready.
            var cooking = game.Stoves.FirstOrDefault(s => s.IsCooking && (float)s.Progress > 0.3f && (float)s.Progress < 0.8f);
            if (cooking is not null && !cookingShot)
            {
                cookingShot = true;
                yield return Shot("Cooking", shot =>
                    Shows(shot, game.StoveBody(cooking), "the lit stove")
                    ?? Shows(shot, game.StoveFill(cooking), "the progress bar's fill"));
            }
            // Reached when the pass found nothing to tap. Without this frame the loop would spin
            // while the game stood still.
            yield return null;
        }
        yield return new WaitForRealSeconds(0.3f);
        CoinsAtEnd = game.Coins;
        yield return Shot("ThreeServed", shot => Ink(shot, game.CoinsLabel, 40, $"the coins {CoinsAtEnd}"));

        var camera = Camera.Main!;
        // Kept from before the tap as the measure for the overview: a larger orthographic size
        // shows more of the map, so an unchanged size is reported as a fault.
        var close = camera.OrthographicSize;
        yield return pointer.Tap(window, Centre(game.ViewButton));
        yield return new WaitForRealSeconds(0.3f);
        yield return Shot("Overview", shot =>
            (camera.OrthographicSize > close ? null : $"the camera's size is {camera.OrthographicSize} in the whole-map view, {close} close")
            ?? Shows(shot, game.Room("Counter"), "the counter")
            ?? Shows(shot, game.Room("Table"), "a tea table"));
        yield return pointer.Tap(window, Centre(game.ViewButton));

        // Waits for the end of the frame so that the back buffer holds a finished picture, then
        // checks the pixels read back from the saved file. The check runs before the game moves
        // on, so live positions still match the photograph. Checks chained with ?? stop at the
        // first fault, and null means that all of them passed.
        IEnumerator Shot(string name, Func<Texture, string?> check)
        {
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, "Teahouse" + name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            Shots[name] = (file, check(Texture.FromImage(name, File.ReadAllBytes(file))));
        }
    }

    /// <summary>The hot teahouse game running in the scene, once its house is open; null before.</summary>
    internal static object? FindGame()
    {
        // No hot code is loaded yet, so the method can be polled from the first frame on.
        if (InitVarnock.Appdomain is not { } domain)
            return null;
        // The type comes from the loaded domain. Scene objects are reached through their adaptors,
        // inactive ones included, and the hot instance behind each is tested against that type. A
        // game whose House is still null is passed over, so the caller keeps waiting.
        var type = domain.GetTypeHandle("HotUpdateScripts.Teahouse.TeahouseGame").ReflectionType;
        return SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true).Cast<IAdaptor>()
            .Select(a => a.HotInstance).FirstOrDefault(h => h is not null && type.IsInstanceOfType(h) && MemberAccess.GetValue(h, "House") is not null);
    }

    private static Vector2 Centre(Component c) => ScreenRect((RectTransform)c.Transform).Center;

    /// <summary>Null when the screenshot shows <paramref name="renderer"/>'s picture: the pixel in its middle column at <paramref name="height"/> (0 bottom, 1 top) is near the sprite's own pixel there.</summary>
    private static string? Shows(Texture shot, SpriteRenderer? renderer, string what, float height = 0.5f)
    {
        // A missing renderer, sprite or camera becomes a fault text, so callers can pass the null
        // that a failed lookup gives them.
        if (renderer?.Sprite is not { } sprite || Camera.Main is not { } camera)
            return $"{what}: nothing is drawn";
        var bounds = renderer.WorldBounds;
        // The height is a share of the drawn bounds: with a bottom at 2, a height of 4 and 0.62,
        // the point lies at 4.48.
        var centre = camera.WorldToScreenPoint(new Vector3(bounds.Center.X, bounds.Y + bounds.Height * height, 0));
        var texture = sprite.Texture;
        // Sprite rectangles count rows from the bottom, GetPixel from the top, hence the flip. In
        // a texture 256 high, a sprite at Y 64 that is 128 high has its middle at 128 from the
        // bottom, which is row 127.
        var expected = texture.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(texture.Height - 1 - (sprite.Rect.Y + sprite.Rect.Height * height)));
        var tint = renderer.Color;
        // The renderer multiplies the sprite by its tint, so the expected colour must be tinted
        // too. Alpha plays no part in the comparison.
        expected = new Color(expected.R * tint.R, expected.G * tint.G, expected.B * tint.B, 1);
        var actual = Pixel(shot, new Vector2(centre.X, centre.Y));
        // The three channel differences are added up, not judged singly: 0.1 + 0.1 + 0.05 passes,
        // while 0.1 in each of the three is at the limit.
        var distance = MathF.Abs(actual.R - expected.R) + MathF.Abs(actual.G - expected.G) + MathF.Abs(actual.B - expected.B);
        return distance < 0.3f ? null : $"{what} at {centre}: expected about {expected.ToHex()}, got {actual.ToHex()}";
    }

    // Dark brown text on the light wooden bar.
    internal static string? Ink(Texture shot, Label label, int least, string what) => Ink(shot, ScreenRect(label.RectTransform), least, $"{what} ('{label.Text}')");

    internal static string? Ink(Texture shot, Rect area, int least, string what)
    {
        // All three limits must hold: (0.3, 0.2, 0.1) counts as text, (0.6, 0.3, 0.2) does not.
        var ink = Count(shot, area, c => c.R < 0.5f && c.G < 0.35f && c.B < 0.25f);
        return ink >= least ? null : $"{what}: only {ink} text pixels in its area";
    }

    private static string? Reddish(Texture shot, RectTransform? rect, int least, string what)
    {
        // The gauge lookup yields null when its transform is not a RectTransform, and that is
        // reported as a fault.
        if (rect is null)
            return $"{what}: not shown";
        var red = Count(shot, ScreenRect(rect), c => c.R > 0.6f && c.G < 0.4f && c.B < 0.4f);
        return red >= least ? null : $"{what}: only {red} red pixels in {ScreenRect(rect)}";
    }

    /// <summary>The hot teahouse game read by member name; the rules' types are read the same way.</summary>
    internal sealed class Hot(object game)
    {
        /// <summary>
        /// Members of a dynamic value are bound at run time, so a renamed one fails in the session
        /// and not in the build. Nothing is cached here: each read sees the game's present state.
        /// </summary>
        public dynamic House => MemberAccess.GetValue(game, "House")!;

        public int Coins => (int)MemberAccess.GetValue(MemberAccess.GetValue(game, "State")!, "Coins")!;

        private object Hud => MemberAccess.GetValue(game, "Hud")!;

        public Button LeafletButton => (Button)MemberAccess.GetValue(Hud, "LeafletButton")!;

        public Button ViewButton => (Button)MemberAccess.GetValue(Hud, "ViewButton")!;

        public Button FestivalButton => (Button)MemberAccess.GetValue(Hud, "FestivalButton")!;

        public Button ShopButton => (Button)MemberAccess.GetValue(Hud, "ShopButton")!;

        public Button SoundButton => (Button)MemberAccess.GetValue(Hud, "SoundButton")!;

        /// <summary>The texts of the game's screen layer.</summary>
        public List<string> HudTexts() => ((Canvas)MemberAccess.GetValue(Hud, "Canvas")!).SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();

        public Label CoinsLabel => ((Canvas)MemberAccess.GetValue(Hud, "Canvas")!).SceneObject.GetComponentsInChildren<Label>().First(l => l.SceneObject.Name == "Coins");

        public IEnumerable<dynamic> Stoves => ((IEnumerable<object>)House.Stoves).Cast<dynamic>();

        /// <summary>
        /// Phases are compared by their text because their type is not known at compile time. The
        /// query is lazy, so it sees the guests present when it is enumerated.
        /// </summary>
        public IEnumerable<dynamic> Waiting() => ((IEnumerable<object>)House.Customers).Cast<dynamic>().Where(c => c.Phase.ToString() == "Waiting");

        /// <summary>The drawn part of the house's room named <paramref name="name"/> nearest the middle of the screen, where the bars and the walls cover nothing.</summary>
        public SpriteRenderer? Room(string name) =>
            SceneObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.SceneObject.Name == name && Visible(r)).MinBy(FromMiddle);

        /// <summary>
        /// The distance in pixels from the middle of the screen. When no candidate is left, MinBy
        /// gives null and Shows reports that nothing is drawn.
        /// </summary>
        private static float FromMiddle(SpriteRenderer r)
        {
            var s = Camera.Main!.WorldToScreenPoint(new Vector3(r.WorldBounds.Center, 0));
            return Vector2.Distance(new Vector2(s.X, s.Y), new Vector2(Screen.Width, Screen.Height) / 2);
        }

        public SpriteRenderer? Part(object customer, string path) => GuestObject(customer)?.Transform.Find(path)?.SceneObject.GetComponent<SpriteRenderer>();

        public RectTransform? GaugeRect(object customer) => ((HeartShapeFull)MemberAccess.GetValue(GuestView(customer), "Gauge")!).Transform as RectTransform;

        /// <summary>
        /// Aims 0.2 world units above the stove's own position and projects it with the camera as
        /// it stands now, so it should be asked for right before the tap.
        /// </summary>
        public Vector2 StoveScreen(object stove)
        {
            var p = StoveObject(stove).Transform.Position + new Vector3(0, 0.2f, 0);
            var s = Camera.Main!.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }

        public SpriteRenderer? StoveBody(object stove) => StoveObject(stove).GetComponent<SpriteRenderer>();

        public SpriteRenderer? StoveFill(object stove) => StoveObject(stove).Transform.Find("Progress/Fill")?.SceneObject.GetComponent<SpriteRenderer>();

        public SpriteRenderer? StoveDish(object stove) => StoveObject(stove).Transform.Find("Dish")?.SceneObject.GetComponent<SpriteRenderer>();

        /// <summary>
        /// The view is matched by reference, so the stove must be the very object the house holds;
        /// First throws for another one.
        /// </summary>
        private SceneObject StoveObject(object stove) =>
            (SceneObject)MemberAccess.GetValue(((IEnumerable<object>)MemberAccess.GetValue(game, "StoveViews")!).First(v => MemberAccess.GetValue(v, "Stove") == stove), "Object")!;

        private object GuestView(object customer) => ((System.Collections.IDictionary)MemberAccess.GetValue(game, "Guests")!)[customer]!;

        private SceneObject? GuestObject(object customer) => (SceneObject?)MemberAccess.GetValue(GuestView(customer), "Object");

        /// <summary>
        /// Looks at the centre alone. On a 540 by 960 screen it must lie between 20 and 520 across
        /// and between 200 and 820 in Y, limits excluded.
        /// </summary>
        private static bool Visible(SpriteRenderer r)
        {
            if (Camera.Main is not { } camera)
                return false;
            var s = camera.WorldToScreenPoint(new Vector3(r.WorldBounds.Center, 0));
            return s.X > 20 && s.X < Screen.Width - 20 && s.Y > 200 && s.Y < Screen.Height - 140;
        }
    }
}
