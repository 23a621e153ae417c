namespace Lantern.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    public string Title { get; set; } = "Lantern";

    /// <summary>Client size in pixels; portrait by default, as on a phone.</summary>
    /// <summary>The largest window side asked for; the window is also fitted inside the display.</summary>
    public const int MaxSide = 16384;

    public int Width { get; set; } = Screen.DefaultWidth;

    public int Height { get; set; } = Screen.DefaultHeight;

    public bool Resizable { get; set; } = true;

    /// <summary>A PNG file the window shows as its icon (title bar, task bar); null keeps the window system's default.</summary>
    public string? IconPath { get; set; }

    /// <summary>Frames per second the loop aims at; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Wait for the display's refresh (off under a virtual X server, which has none).</summary>
    public bool VSync { get; set; }

    /// <summary>
    /// When set, the window renders <see cref="ScreenshotFrames"/> frames, saves its image here as PNG, and
    /// exits, once <see cref="ScreenshotDelay"/> has passed too: a new window can take a moment to reach its
    /// size on an X server, and frames drawn before that are cut off.
    /// </summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrames { get; set; } = 30;

    /// <summary>Open where the window was at the last quit and keep its placement at this quit; off for screenshots, which want the asked size.</summary>
    public bool RememberPlacement
    {
        get => _rememberPlacement ?? ScreenshotPath is null;
        set => _rememberPlacement = value;
    }

    private bool? _rememberPlacement;

    public TimeSpan ScreenshotDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Open in full screen (F11 or Alt+Enter switch back).</summary>
    public bool FullScreen { get; set; }

    /// <summary>Set by --help: the caller prints <see cref="Usage"/> and its own lines, and runs nothing.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>The window options, one per line, as --help lists them.</summary>
    public const string Usage =
        "  --window WxH       the window's client size (or --width N and --height N)\n"
        + "  --fullscreen       open in full screen; F11 or Alt+Enter switch at any time\n"
        + "  --title TEXT       the window's title\n"
        + "  --fps N            frames per second to aim at (0: as fast as possible)\n"
        + "  --screenshot FILE  render a few frames, save the window's image as PNG and exit\n"
        + "  --frames N         frames to render before the screenshot (default 30)\n"
        + "  --help             show this list";

    /// <summary>
    /// Reads the window options of <see cref="Usage"/> over <paramref name="defaults"/>.
    /// </summary>
    /// <exception cref="ArgumentException">An unknown option, or a missing or malformed value, named in the message.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args, DesktopOptions? defaults = null)
    {
        var o = defaults ?? new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"Option {args[i]} needs a value.");
            int NextInt()
            {
                var name = args[i];
                var text = Next();
                return int.TryParse(text, out var v) && v >= 0 ? v : throw new ArgumentException($"Option {name} needs a whole number, got '{text}'.");
            }
            switch (args[i])
            {
                case "--width": o.Width = NextInt(); break;
                case "--height": o.Height = NextInt(); break;
                case "--title": o.Title = Next(); break;
                case "--fps": o.TargetFrameRate = NextInt(); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--frames": o.ScreenshotFrames = Math.Max(1, NextInt()); break;
                case "--window": (o.Width, o.Height) = Size(Next()); break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'. Run with --help to see the options.");
            }
        }
        static (int, int) Size(string text)
        {
            var parts = text.Split('x', 'X');
            return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0
                ? (w, h)
                : throw new ArgumentException($"Option --window needs a size such as 540x960, got '{text}'.");
        }
        if (o.Width <= 0 || o.Height <= 0)
            throw new ArgumentException($"Window size must be positive, got {o.Width}x{o.Height}.");
        if (o.Width > MaxSide || o.Height > MaxSide)
            throw new ArgumentException($"Window size {o.Width}x{o.Height} is over the largest of {MaxSide}x{MaxSide}.");
        return o;
    }
}
