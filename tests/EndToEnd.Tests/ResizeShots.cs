using System.Collections;
using System.Numerics;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop;
using Lantern.Desktop.Rendering;
using Lantern.Rendering;
using Lantern.Routines;
using Lantern.Scenes;
using Lantern.UI;
using TapSdk.Windows;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the shipped start-up scene, the teahouse and the festival in a window resized to a
/// landscape, the reference and a tall narrow shape, the teahouse in full screen, and the login window
/// and the festival's game-over card in the landscape window. Each shot is kept with its window size and
/// a check (null when it looks right) of what the engine's screen policy promises: the reference area
/// whole, the sky and the hills (the teahouse's street) covering the whole window, labels and buttons
/// inside it where they belong, the whole house in view, lanterns only over the drawn sky.
/// </summary>
internal sealed class ResizeShots
{
    public static readonly (int Width, int Height)[] Sizes = [(900, 600), (540, 960), (360, 1000)];

    // The sky art (a vertical gradient), stretched over the whole view in both scenes; the near hills' colour.
    private static readonly Texture Sky = Texture.FromImage("sky", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Startup", "sky.png")));
    private static readonly Color NearHills = new(0x15 / 255f, 0x13 / 255f, 0x2e / 255f);

    private readonly DevelopmentWorld world;
    private readonly string folder;

    public ResizeShots(DevelopmentWorld world, string folder)
    {
        this.world = world;
        this.folder = folder;
    }

    public Dictionary<string, (string File, int Width, int Height, Func<Texture, string?> Check)> Shots { get; } = new();

    public IEnumerator Photograph(Func<DesktopHost> host, Func<Microsoft.Xna.Framework.Graphics.GraphicsDevice> device)
    {
        // Earlier sessions may have left a newer app version published and a player logged in.
        world.RestoreAppVersion();
        StartupScene.Load();
        yield return null;
        var deadline = Time.RealtimeSinceStartup + 90;
        yield return new WaitUntil(() => InitTapTapSDK.Instance is { } s && (s.loginBtn is { SceneObject.ActiveInHierarchy: true } || s.loginOutBtn is { SceneObject.ActiveInHierarchy: true })
                                          || Time.RealtimeSinceStartup > deadline);
        var screen = InitTapTapSDK.Instance!;
        if (screen.loginOutBtn is { SceneObject.ActiveInHierarchy: true } logout)
        {
            logout.Clicked.Invoke();
            yield return new WaitUntil(() => screen.loginBtn is { SceneObject.ActiveInHierarchy: true } || Time.RealtimeSinceStartup > deadline);
        }
        var title = SceneObject.Find("Startup Screen")!.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!;
        var login = screen.loginBtn!.RectTransform;
        var versionLabel = SceneObject.FindObjectOfType<Varnock.Core.UpdateScreen>()!.version!;
        foreach (var (w, h) in Sizes)
        {
            host().ResizeWindow(w, h);
            yield return Shot($"Startup-{w}x{h}", w, h, () =>
            {
                var inside = Inside(w, h, ("title", title.RectTransform), ("login button", login), ("version", versionLabel.RectTransform), ("agreement", screen.isAgree!.RectTransform));
                var (titleRect, loginRect) = (ScreenRect(title.RectTransform), ScreenRect(login));
                // The title sits above the button, both across the window's middle.
                var placed = titleRect.YMin > loginRect.YMax && MathF.Abs(titleRect.Center.X - w / 2f) < 2 && MathF.Abs(loginRect.Center.X - w / 2f) < 2
                    ? null : $"title at {titleRect}, login button at {loginRect}";
                return shot => inside ?? placed ?? Covered(shot) ?? Ink(shot, titleRect, 800, c => c.R > 0.85f && c.G > 0.6f && c.B < 0.5f, "the title")
                    ?? Near(shot, new Vector2(loginRect.XMin + 12, loginRect.Center.Y), Red, "login button");
            });
        }

        // In through the login window, a dialog of the platform's own kit, photographed in the landscape window.
        var (dw, dh) = Sizes[0];
        host().ResizeWindow(dw, dh);
        foreach (var (condition, what) in world.EnterGameSteps())
        {
            yield return new WaitUntil(() => condition() || Time.RealtimeSinceStartup > deadline);
            if (LoginWindow.Shown is { Account.Text.Length: 0 } window)
            {
                yield return Shot($"Dialog-{dw}x{dh}", dw, dh, () =>
                {
                    var card = ScreenRect((RectTransform)window.Root.Transform.Find("Card Border")!);
                    var fits = InReference(card, dw, dh, "the login window");
                    var login = ScreenRect(window.LoginButton.RectTransform);
                    return shot => fits ?? Near(shot, new Vector2(card.XMin + 2, card.Center.Y), Gold, "card border")
                        ?? Near(shot, new Vector2(login.XMin + 12, login.Center.Y), Red, "login button");
                });
            }
        }
        yield return new WaitUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && TeahouseShots.FindGame() is not null || Time.RealtimeSinceStartup > deadline);
        var teahouse = new TeahouseShots.Hot(TeahouseShots.FindGame() ?? throw new InvalidOperationException("The teahouse is not running after login."));
        foreach (var (w, h) in Sizes)
        {
            host().ResizeWindow(w, h);
            yield return Shot($"Teahouse-{w}x{h}", w, h, () => TeahouseCheck(teahouse, w, h));
        }
        // Full screen, as F11 switches it, on the whole virtual display.
        host().SetFullScreen(true);
        var (fw, fh) = (device().Adapter.CurrentDisplayMode.Width, device().Adapter.CurrentDisplayMode.Height);
        yield return Shot("Teahouse-FullScreen", fw, fh, () => TeahouseCheck(teahouse, fw, fh));
        host().SetFullScreen(false);

        // The festival opens from the teahouse.
        Varnock.Core.AssetMgr.LoadScene(DevelopmentWorld.FestivalScene);
        yield return new WaitUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.FestivalScene && SceneManager.ActiveScene.IsLoaded || Time.RealtimeSinceStartup > deadline);
        yield return null;
        var game = new FestivalProbe(world);
        // The window under the virtual display may not be given the focus, which would pause the round.
        Application.SetFocus(true);
        game.Seed = 2026;
        game.NewRound();
        foreach (var (w, h) in Sizes)
        {
            host().ResizeWindow(w, h);
            // Lanterns of the last shape are moved in at once; new ones rise across the new sky meanwhile.
            yield return new WaitForRealSeconds(2.5f);
            yield return Shot($"Festival-{w}x{h}", w, h, () =>
            {
                var lanterns = LanternsInside(game);
                var meta = new MetaLayer();
                var (settings, daily) = (meta.HudButton("Settings").RectTransform, meta.HudButton("Daily").RectTransform);
                var inside = Inside(w, h, ("score", game.ScoreLabel.RectTransform), ("lives", game.LivesLabel.RectTransform), ("settings button", settings), ("daily button", daily));
                // The round buttons keep to the lower right, off the sky where lanterns escape.
                var low = ScreenRect(settings).YMax < h / 3f && ScreenRect(daily).YMax < h / 3f && ScreenRect(settings).XMin > w / 2f
                    ? null : $"the settings button at {ScreenRect(settings)} and the daily button at {ScreenRect(daily)} are not in the lower right";
                var (score, lives) = (ScreenRect(game.ScoreLabel.RectTransform), ScreenRect(game.LivesLabel.RectTransform));
                // The score is at the top left, the lives at the top right, of the window whatever its shape.
                var placed = score.XMin < 40 && lives.XMax > w - 40 && score.YMax > h - 80 && lives.YMax > h - 80 ? null : $"score at {score}, lives at {lives}";
                return shot => lanterns ?? inside ?? placed ?? low ?? Covered(shot)
                    ?? Ink(shot, score, 50, c => c.R > 0.8f && c.G > 0.75f && c.B > 0.6f, game.ScoreLabel.Text)
                    ?? Ink(shot, lives, 50, c => c.R > 0.75f && c.G < 0.4f, game.LivesLabel.Text);
            });
        }

        var (gw, gh) = Sizes[0];
        host().ResizeWindow(gw, gh);
        game.ShowGameOver(7);
        yield return Shot($"GameOver-{gw}x{gh}", gw, gh, () =>
        {
            var rect = ScreenRect((RectTransform)game.GameOver.Transform.Find("Card Border")!);
            var fits = InReference(rect, gw, gh, "the game-over card");
            var restart = ScreenRect(game.RestartButton.RectTransform);
            return shot => fits
                ?? Near(shot, new Vector2(rect.XMin + 2, rect.Center.Y), Gold, "card border")
                ?? Near(shot, new Vector2(restart.XMin + 12, restart.Center.Y), Red, "restart button");
        });
        game.ShowGameOver(null);
        host().ResizeWindow(Screen.DefaultWidth, Screen.DefaultHeight);
        StartupScene.Load();
        yield return null;

        IEnumerator Shot(string name, int w, int h, Func<Func<Texture, string?>> check)
        {
            yield return new WaitForRealSeconds(0.5f);
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            Shots[name] = (file, w, h, check());
        }
    }

    // The teahouse's bar along the window's top and its buttons along the bottom, inside the window; the whole
    // house's furniture inside the view; the street or the house (never the bare background) in the corners.
    private static Func<Texture, string?> TeahouseCheck(TeahouseShots.Hot game, int w, int h)
    {
        var (coins, sound) = (game.CoinsLabel.RectTransform, (RectTransform)game.SoundButton.Transform);
        var buttons = new[] { game.LeafletButton, game.ViewButton, game.FestivalButton }.Select(b => (RectTransform)b.Transform).ToList();
        var inside = Inside(w, h, [("coins", coins), ("sound button", sound), .. buttons.Select(b => (b.SceneObject.Name + " button", b))]);
        var scale = ReferenceScreen.ScaleFor(new Vector2(w, h));
        var placed = ScreenRect(sound).YMax > h - 110 * scale && buttons.All(b => ScreenRect(b).YMin < 60 * scale)
            ? null : $"the bar's sound button at {ScreenRect(sound)}, the buttons at {string.Join(", ", buttons.Select(b => ScreenRect(b)))}";
        var cut = FurnitureCut();
        var meta = new MetaLayer();
        var covered = HouseCovered([("top bar", (RectTransform)game.CoinsLabel.Transform.Parent!), ("sound button", sound), ("shop button", game.ShopButton.RectTransform),
            ("settings button", meta.HudButton("Settings").RectTransform), ("daily button", meta.HudButton("Daily").RectTransform), .. buttons.Select(b => (b.SceneObject.Name + " button", b))]);
        var (coinsRect, coinsText, background) = (ScreenRect(coins), game.CoinsLabel.Text, Camera.Main!.BackgroundColor);
        return shot => inside ?? placed ?? cut ?? covered ?? Ground(shot, background)
            ?? Ink(shot, coinsRect, 20, c => c.R < 0.5f && c.G < 0.35f && c.B < 0.25f, coinsText);
    }

    private static readonly string[] Furniture = ["Counter", "Stove", "Table", "Chair Left", "Chair Right", "Plant"];

    private static string? FurnitureCut()
    {
        var camera = Camera.Main!;
        var (view, reference) = (camera.WorldBounds, camera.ReferenceBounds);
        var pieces = SceneObject.FindObjectsOfType<SpriteRenderer>().Where(r => Furniture.Contains(r.SceneObject.Name)).ToList();
        if (!pieces.Any(r => r.SceneObject.Name == "Counter"))
            return "no counter is drawn";
        foreach (var piece in pieces)
        {
            var b = piece.WorldBounds;
            // Inside the reference view, the house is whole on a window of any shape.
            if (b.XMin < reference.XMin || b.XMax > reference.XMax || b.YMin < view.YMin || b.YMax > view.YMax)
                return $"the {piece.SceneObject.Name} at {b} is not wholly inside the reference view {reference}";
        }
        return null;
    }

    // No bar or button of the screen layers lies over the house: its walls, door, lanterns and furniture stay in sight.
    private static string? HouseCovered(IEnumerable<(string Name, RectTransform Rect)> hud)
    {
        var camera = Camera.Main!;
        var house = SceneObject.FindObjectsOfType<SpriteRenderer>().Where(r => Furniture.Contains(r.SceneObject.Name) || r.SceneObject.Name is "Wall" or "Door" or "Lantern");
        var overlays = hud.Select(h => (h.Name, Screen: ScreenRect(h.Rect))).ToList();
        foreach (var piece in house)
        {
            var b = piece.WorldBounds;
            var (low, high) = (camera.WorldToScreenPoint(new Vector3(b.XMin, b.YMin, 0)), camera.WorldToScreenPoint(new Vector3(b.XMax, b.YMax, 0)));
            var onScreen = new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
            foreach (var (name, rect) in overlays)
            {
                if (rect.Overlaps(onScreen))
                    return $"the {name} at {rect} covers the {piece.SceneObject.Name} at {onScreen}";
            }
        }
        return null;
    }

    // Patches at the four corners and the middle of both sides show drawn ground, not the camera's bare background.
    private static string? Ground(Texture shot, Color background)
    {
        var (w, h) = (shot.Width, shot.Height);
        foreach (var (x, y, where) in new[] { (1, 1, "lower left"), (w - 13, 1, "lower right"), (1, h - 13, "upper left"), (w - 13, h - 13, "upper right"), (1, h / 2, "left side"), (w - 13, h / 2, "right side") })
        {
            var area = new Rect(x, y, 12, 12);
            var bare = Count(shot, area, c => MathF.Abs(c.R - background.R) + MathF.Abs(c.G - background.G) + MathF.Abs(c.B - background.B) < 0.15f);
            if (bare > 7)
                return $"{bare} of 144 pixels at the {where} corner {area} are the bare background";
        }
        return null;
    }

    // Null when a card lies inside the reference area of the window, across its middle.
    private static string? InReference(Rect card, int w, int h, string what)
    {
        var reference = ReferenceScreen.Within(new Rect(0, 0, w, h));
        return card.XMin >= reference.XMin && card.XMax <= reference.XMax && card.YMin >= reference.YMin && card.YMax <= reference.YMax
               && MathF.Abs(card.Center.X - w / 2f) < 2 ? null : $"{what} at {card} is not in the middle of the reference area {reference}";
    }

    // Null when each rectangle lies wholly inside the window.
    private static string? Inside(int w, int h, params (string Name, RectTransform Rect)[] rects)
    {
        foreach (var (name, rect) in rects)
        {
            var r = ScreenRect(rect);
            if (r.XMin < 0 || r.YMin < 0 || r.XMax > w || r.YMax > h)
                return $"the {name} at {r} is cut by the {w}x{h} window";
        }
        return null;
    }

    private static string? LanternsInside(FestivalProbe game)
    {
        var view = Camera.Main!.WorldBounds;
        var lanterns = game.UnlitLanternObjects;
        if (lanterns.Count == 0)
            return "no lantern in the sky";
        foreach (var lantern in lanterns)
        {
            var bounds = lantern.GetComponent<SpriteRenderer>()!.WorldBounds;
            if (bounds.XMin < view.XMin || bounds.XMax > view.XMax)
                return $"a lantern at {bounds} is cut by the side of the view {view}";
        }
        return null;
    }

    // The sky's gradient reaches both sides of the window, and the hills both lower corners.
    private static string? Covered(Texture shot)
    {
        foreach (var fraction in new[] { 0.4f, 0.5f, 0.6f })
        {
            var y = shot.Height * fraction;
            var sky = Sky.GetPixel(Sky.Width / 2, (int)((1 - fraction) * (Sky.Height - 1)));
            var mismatch = Near(shot, new Vector2(1, y), sky, "the sky at the left side") ?? Near(shot, new Vector2(shot.Width - 2, y), sky, "the sky at the right side");
            if (mismatch is not null)
                return mismatch;
        }
        return Near(shot, new Vector2(1, 1), NearHills, "the hills at the lower left corner")
            ?? Near(shot, new Vector2(shot.Width - 2, 1), NearHills, "the hills at the lower right corner");
    }

    private static string? Ink(Texture shot, Rect area, int least, Func<Color, bool> ink, string what)
    {
        var count = Count(shot, area, ink);
        return count >= least ? null : $"'{what}': only {count} text pixels in {area}";
    }
}
