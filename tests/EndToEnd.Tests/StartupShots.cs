using System.Collections;
using System.Numerics;
using Game.Startup;
using GamePlay.Tool;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Rendering;
using Lantern.Routines;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.WindowShots;
using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;

namespace EndToEnd.Tests;

/// <summary>
/// Photographs the shipped start-up scene against the packed store with a newer version published:
/// the network-error box while the store cannot give the package, the screen while the newer version
/// downloads slowly, and the app-update panel once the store's version file names a newer app. Each
/// shot is kept with a check of its pixels (null when it looks right).
/// </summary>
internal sealed class StartupShots
{
    private readonly DevelopmentWorld world;
    private readonly string folder;

    public StartupShots(DevelopmentWorld world, string folder)
    {
        this.world = world;
        this.folder = folder;
        NewerRelease.Publish(world);
    }

    public Dictionary<string, (string File, Func<Texture, string?> Check)> Shots { get; } = new();

    public IEnumerator Photograph(Func<GraphicsDevice> device)
    {
        // The check's three attempts fail once, then the slow store keeps the download going for seconds.
        world.Store.Faults.FailFirst("/BundleData/Main/VersionLogs.txt", 3, 503);
        world.Store.Faults.Throttle("*", 8_000);
        StartupScene.Load();
        yield return null;
        var deadline = Time.RealtimeSinceStartup + 60;
        yield return new WaitUntil(() => MessageBox.Instance is { SceneObject.ActiveSelf: true } || Time.RealtimeSinceStartup > deadline);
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
        // Part way: the bar moves as whole files arrive, and the hot assembly is most of the release's bytes.
        yield return new WaitUntil(() => screen.progressBar!.Value is > 0.05f and < 0.95f && screen.progressText!.Text.StartsWith("下载中", StringComparison.Ordinal)
                                          || Time.RealtimeSinceStartup > deadline);
        var status = screen.progressText!;
        var bar = screen.progressBar!;
        var text = status.Text;
        yield return Shot("Downloading", shot =>
            (text.Contains("进度：", StringComparison.Ordinal) && text.Contains("/s", StringComparison.Ordinal) ? null : $"status line '{text}'")
            ?? Near(shot, new Vector2(ScreenRect(bar.FillRect!).XMin + 6, ScreenRect(bar.FillRect!).Center.Y), Red, "bar fill")
            ?? Ink(shot, status, 200, text)
            ?? Ink(shot, screen.version!, 40, screen.version!.Text));

        // The slow download is not waited for (at this rate it would take longer the larger the hot assembly):
        // entering the start-up scene again abandons it, and the next driver updates once it has ended.
        world.Store.Faults.Clear();
        world.PublishAppVersion("{\"version\": \"1.1.0\", \"msg\": \"灯笼茶馆 1.1.0 上线啦！新增元宵灯谜玩法，请前往商店更新后继续游戏。\"}");
        StartupScene.Load();
        yield return null;
        yield return new WaitUntil(() => Updater.Instance?.panel is { ActiveSelf: true } || Time.RealtimeSinceStartup > deadline);
        var panel = Updater.Instance!;
        var message = panel.content!;
        var update = panel.updateBtn!.RectTransform;
        yield return Shot("UpdatePanel", shot =>
            Near(shot, new Vector2(ScreenRect(update).XMin + 12, ScreenRect(update).Center.Y), Red, "update button")
            ?? Ink(shot, message, 500, message.Text));
        world.Store.Faults.Clear();

        IEnumerator Shot(string name, Func<Texture, string?> check)
        {
            // Panels grow in for 0.2 s; the download goes on meanwhile, so it is photographed at once.
            if (name != "Downloading")
                yield return new WaitForRealSeconds(0.5f);
            yield return new WaitForEndOfFrame();
            var file = Path.Combine(folder, name + ".png");
            Screenshot.SaveBackBuffer(device(), file);
            Shots[name] = (file, check);
        }
    }

    private static string? Ink(Texture shot, Label label, int least, string what)
    {
        var ink = Count(shot, ScreenRect(label.RectTransform), c => c.R > 0.75f && c.G > 0.7f && c.B > 0.55f);
        return ink >= least ? null : $"'{what}': only {ink} text pixels in its area";
    }
}
