using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.Json.Nodes;
using Lantern;
using Lantern.Assets;
using Lantern.Desktop.Tests;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>
/// The built game as a new player starts it on a small laptop screen (a 1366 × 768 virtual display of its
/// own) from a copy outside the source tree whose release store cannot be reached: the first window fits
/// the screen, shows the title of the settings and the lantern icon, and the start-up says the network
/// failed, with retry and quit, instead of waiting on an empty bar.
/// </summary>
public sealed class FirstWindowTests : IDisposable
{
    private const string Title = "灯笼茶馆 · first window";
    private readonly string _root = Directory.CreateTempSubdirectory("first-window-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_first_window_fits_a_laptop_screen_with_its_title_and_icon_and_shows_the_network_failure()
    {
        using var display = VirtualDisplay.OfSize(1366, 768);
        var game = CopyOfTheGame();
        var shot = Path.Combine(_root, "first-window.png");
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Name,
            ["ALSOFT_DRIVERS"] = "null",
            [Lantern.IO.DataFolders.PersistentVariable] = Path.Combine(_root, "persistent"),
        };

        // Four seconds of frames: time to ask the X server about the window while it is open.
        using var run = GameProcess.StartAt(Path.Combine(game, "Game.dll"), environment, "--screenshot", shot, "--frames", "240");
        WaitForWindow(display.Name, run);
        // The window is made at the window library's default size, then placed: read it once placed.
        Thread.Sleep(1500);
        var (id, window) = PlacedWindow(display.Name, run);
        var name = X(display.Name, "xprop", "-id", id, "-notype", "_NET_WM_NAME");
        var icon = X(display.Name, "xprop", "-id", id, "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("could not be fetched", run.Output);

        // Fitted into the screen, its shape kept and centred across it.
        Assert.True(window.Height <= 768 && window.Y >= 0 && window.Y + window.Height <= 768, $"the window {window} does not fit 1366x768");
        Assert.True(Math.Abs(540.0 / 960 - (double)window.Width / window.Height) < 0.01, $"the window {window} is not of the game's shape");
        Assert.InRange(window.X + window.Width / 2, 683 - 2, 683 + 2);
        Assert.Contains($"\"{Title}\"", name);
        AssertIcon(icon, Texture.FromImage("icon", File.ReadAllBytes(Path.Combine(game, Game.Program.IconFile))));

        KeepForViewing(shot, "FirstWindow", "first-window-shots");
        var image = Texture.FromImage("shot", File.ReadAllBytes(shot));
        Assert.Equal((window.Width, window.Height), (image.Width, image.Height));
        AssertFailureBox(image);
    }

    [Fact]
    public void Without_a_screen_a_screenshot_is_the_size_asked_for_and_drawn_whole()
    {
        var game = CopyOfTheGame();
        var shot = Path.Combine(_root, "offscreen.png");
        var environment = new Dictionary<string, string>
        {
            ["SDL_VIDEODRIVER"] = "offscreen",
            ["ALSOFT_DRIVERS"] = "null",
            [Lantern.IO.DataFolders.PersistentVariable] = Path.Combine(_root, "persistent"),
        };

        using var run = GameProcess.StartAt(Path.Combine(game, "Game.dll"), environment, "--screenshot", shot, "--window", "540x960");
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(60)));

        // The offscreen drawable keeps a size of its own (480 rows high here): drawn into it, the shot's top was black.
        var image = Texture.FromImage("shot", File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (image.Width, image.Height));
        var black = Count(image, new Rect(0, 0, 540, 400), c => c.R + c.G + c.B < 0.03f);
        Assert.True(black < 540 * 400 / 20, $"{black} black pixels in the top 400 rows of the shot");
        AssertFailureBox(image);
    }

    // The network box over the start-up screen: a gold-edged card across the middle, its text, and the
    // slate quit and red retry buttons side by side.
    private static void AssertFailureBox(Texture image)
    {
        var (w, h) = (image.Width, image.Height);
        var scale = ReferenceScreen.ScaleFor(new Vector2(w, h));
        var middle = h / 2f;
        var left = Enumerable.Range(0, w / 2).First(x => Near(image, new Vector2(x, middle), Gold, "") is null);
        var right = Enumerable.Range(w / 2, w / 2).Last(x => Near(image, new Vector2(x, middle), Gold, "") is null);
        Assert.InRange(w / 2f - left, 436 / 2f * scale - 4, 436 / 2f * scale + 2);
        Assert.InRange(right - w / 2f, 436 / 2f * scale - 4, 436 / 2f * scale + 2);
        var card = new Rect(left + 8, middle - 120 * scale, right - left - 16, 240 * scale);
        var buttons = card with { Height = card.Height * 0.4f };
        var red = Count(image, buttons with { X = card.Center.X, Width = card.Width / 2 }, c => Close(c, Red));
        var slate = Count(image, buttons with { Width = card.Width / 2 }, c => Close(c, new Color(0.23f, 0.21f, 0.44f)));
        Assert.True(red > 4000 * scale * scale, $"only {red} red pixels of the retry button");
        Assert.True(slate > 4000 * scale * scale, $"only {slate} slate pixels of the quit button");
        var text = Count(image, card with { Y = card.Y + card.Height * 0.5f, Height = card.Height * 0.5f }, c => c.R > 0.8f && c.G > 0.75f && c.B > 0.6f);
        Assert.True(text > 300 * scale * scale, $"only {text} text pixels of the message");
    }

    private static void AssertIcon(string property, Texture expected)
    {
        // "_NET_WM_ICON = 64, 64, argb, argb, ...", rows from the top.
        var values = property[(property.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries).Select(uint.Parse).ToArray();
        Assert.Equal((expected.Width, expected.Height), ((int)values[0], (int)values[1]));
        foreach (var (x, y) in new[] { (32, 34), (32, 14), (2, 2), (10, 50) })
        {
            var argb = values[2 + y * expected.Width + x];
            var actual = new Color(((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, (argb >> 24) / 255f);
            var want = expected.GetPixel(x, y);
            Assert.True(MathF.Abs(actual.A - want.A) < 0.02f && (want.A < 0.02f || Close(actual, want)), $"icon pixel ({x}, {y}): {actual.ToHex()}, the file has {want.ToHex()}");
        }
    }

    private static bool Close(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.12f;

    // A copy of the built game outside the source tree, so it runs as shipped (no packing, no embedded
    // store), its store addresses at a port nobody listens on and its own window title.
    private string CopyOfTheGame()
    {
        var game = Path.Combine(_root, "game");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(game, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var settingsFile = Path.Combine(game, global::Game.GameSettings.FileName);
        var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        var closed = $"http://127.0.0.1:{ClosedPort()}/";
        foreach (var key in new[] { "releaseStoreUrl", "releaseUrl", "debugUrl", "loginServerUrl", "antiAddictionUrl" })
            settings[key] = closed;
        settings["windowTitle"] = Title;
        File.WriteAllText(settingsFile, settings.ToJsonString());
        return game;
    }

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private readonly record struct XWindow(int X, int Y, int Width, int Height);

    // The id of the game's top-level window as the X server lists it: '0x200008 "title": ("dotnet" "dotnet")  405x720+480+40  +480+40'.
    private static string WaitForWindow(string display, GameProcess run)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !run.HasExited)
        {
            var line = X(display, "xwininfo", "-root", "-tree").Split('\n').FirstOrDefault(l => l.Contains($"\"{Title}\"", StringComparison.Ordinal));
            if (line is not null)
                return line.Trim().Split(' ')[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No window titled '{Title}' appeared on {display}. Output:\n{run.Output}");
    }

    // The window's id and place once the X server reports its geometry. The id is looked up again on each try: the window
    // library may replace its first window while it sets up, and a busy machine can ask about the old id after that.
    private static (string Id, XWindow Window) PlacedWindow(string display, GameProcess run)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var id = WaitForWindow(display, run);
            var info = X(display, "xwininfo", "-id", id).Split('\n').Select(l => l.Trim().Split(':', 2)).Where(p => p.Length == 2)
                .ToDictionary(p => p[0], p => p[1].Trim());
            if (info.TryGetValue("Absolute upper-left X", out var x) && info.TryGetValue("Absolute upper-left Y", out var y))
                return (id, new XWindow(int.Parse(x), int.Parse(y), int.Parse(info["Width"]), int.Parse(info["Height"])));
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException($"The X server gave no geometry for the window '{id}' on {display}. Output:\n{run.Output}");
            Thread.Sleep(100);
        }
    }

    private static string X(string display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{tool} could not be started ({e.Message}); the windowed tests read the window from the X server with it (Debian: apt-get install x11-utils).", e);
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return output;
        }
    }
}
