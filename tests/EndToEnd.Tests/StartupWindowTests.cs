using System.Collections;
using System.Numerics;
using System.Reflection;
using Game.Startup;
using GamePlay.Tool;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop;
using Lantern.Desktop.Rendering;
using Lantern.Desktop.Tests;
using Lantern.Routines;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>
/// The start-up screen as the player sees it, drawn in a real window from the shipped start-up scene
/// against the packed store: the network-error box while the store cannot give the package, the
/// screen while a newer version downloads slowly, and the app-update panel.
/// </summary>
public sealed class StartupWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly Color Gold = new(0.95f, 0.7f, 0.24f);
    private static readonly Color Red = new(0.91f, 0.27f, 0.17f);

    private readonly string _folder = Directory.CreateTempSubdirectory("startup-shots-").FullName;

    public void Dispose()
    {
        typeof(Application).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_start_up_screen_shows_the_network_error_box_the_download_with_its_numbers_and_the_update_panel()
    {
        using var world = new DevelopmentWorld();
        NewerRelease.Publish(world);
        // The check's three attempts fail once, then the slow store keeps the download going for seconds.
        world.Store.Faults.FailFirst("/BundleData/Main/VersionLogs.txt", 3, 503);
        world.Store.Faults.Throttle("*", 3_000);
        var shots = new Dictionary<string, (string File, Func<Texture, string?> Check)>();
        DesktopHost? host = null;
        using (host = new DesktopHost(new DesktopOptions { Title = "start-up", TargetFrameRate = 60 }, () =>
               {
                   StartupScene.Load();
                   var photographer = new SceneObject("Photographer");
                   SceneObject.KeepAlive(photographer);
                   photographer.AddComponent<Photographer>().Body = Photograph(world, shots, () => host!.GraphicsDevice);
               }))
        {
            host.Run();
        }

        Assert.Equal(["NetworkError", "Downloading", "UpdatePanel"], shots.Keys);
        foreach (var (name, (file, check)) in shots)
        {
            KeepForViewing(file, name, "startup-shots");
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            Assert.Null(check(shot));
        }
    }

    private IEnumerator Photograph(DevelopmentWorld world, Dictionary<string, (string, Func<Texture, string?>)> shots, Func<Microsoft.Xna.Framework.Graphics.GraphicsDevice> device)
    {
        try
        {
            yield return new WaitForRealSeconds(1f);
            yield return new WaitUntil(() => MessageBox.Instance is { SceneObject.ActiveSelf: true } || Time.RealtimeSinceStartup > 60);
            var box = MessageBox.Instance!;
            var border = (RectTransform)box.SceneObject.Transform.Find("Card Border")!;
            var title = box.title!;
            var retry = box.confirmBtn!.RectTransform;
            yield return Shot("NetworkError", shot =>
                Near(shot, new Vector2(ScreenRect(border).XMin + 2, ScreenRect(border).Center.Y), Gold, "card border")
                ?? Near(shot, new Vector2(ScreenRect(retry).XMin + 12, ScreenRect(retry).Center.Y), Red, "retry button")
                ?? Ink(shot, title, 300, "网络错误"));
            box.Confirm();

            var screen = SceneObject.FindObjectOfType<UpdateScreen>()!;
            yield return new WaitUntil(() => screen.progressBar!.Value is > 0.2f and < 0.8f && screen.progressText!.Text.StartsWith("下载中", StringComparison.Ordinal)
                                              || Time.RealtimeSinceStartup > 90);
            var status = screen.progressText!;
            var bar = screen.progressBar!;
            var text = status.Text;
            yield return Shot("Downloading", shot =>
                (text.Contains("进度：", StringComparison.Ordinal) && text.Contains("/s", StringComparison.Ordinal) ? null : $"status line '{text}'")
                ?? Near(shot, new Vector2(ScreenRect(bar.FillRect!).XMin + 6, ScreenRect(bar.FillRect!).Center.Y), Red, "bar fill")
                ?? Ink(shot, status, 200, text)
                ?? Ink(shot, screen.version!, 40, screen.version!.Text));

            yield return new WaitUntil(() => screen.progressText!.Text.Length == 0 || Time.RealtimeSinceStartup > 120);
            world.Store.Faults.Clear();
            var versionFile = Path.Combine(world.Store.Root, "Version", "version.json");
            File.WriteAllText(versionFile, "{\"version\": \"1.1.0\", \"msg\": \"天灯节 1.1.0 上线啦！新增元宵灯谜玩法，请前往商店更新后继续游戏。\"}");
            StartupScene.Load();
            yield return null;
            yield return new WaitUntil(() => Updater.Instance?.panel is { ActiveSelf: true } || Time.RealtimeSinceStartup > 150);
            var panel = Updater.Instance!;
            var message = panel.content!;
            var update = panel.updateBtn!.RectTransform;
            yield return Shot("UpdatePanel", shot =>
                Near(shot, new Vector2(ScreenRect(update).XMin + 12, ScreenRect(update).Center.Y), Red, "update button")
                ?? Ink(shot, message, 500, message.Text));
        }
        finally
        {
            Application.Quit();
        }

        IEnumerator Shot(string name, Func<Texture, string?> check)
        {
            // Panels grow in for 0.2 s; the download goes on meanwhile, so it is photographed at once.
            if (name != "Downloading")
                yield return new WaitForRealSeconds(0.5f);
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(_folder, name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            shots[name] = (file, check);
        }
    }

    private static string? Near(Texture shot, Vector2 at, Color expected, string what)
    {
        var actual = Pixel(shot, at);
        var distance = MathF.Abs(actual.R - expected.R) + MathF.Abs(actual.G - expected.G) + MathF.Abs(actual.B - expected.B);
        return distance < 0.12f ? null : $"{what} at {at}: expected {expected.ToHex()}, got {actual.ToHex()}";
    }

    private static string? Ink(Texture shot, Label label, int least, string what)
    {
        var ink = Count(shot, ScreenRect(label.RectTransform), c => c.R > 0.75f && c.G > 0.7f && c.B > 0.55f);
        return ink >= least ? null : $"'{what}': only {ink} text pixels in its area";
    }
}
