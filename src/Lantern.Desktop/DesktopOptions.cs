namespace Lantern.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    public string Title { get; set; } = "Lantern";

    /// <summary>Client size in pixels; portrait by default, as on a phone.</summary>
    public int Width { get; set; } = Screen.DefaultWidth;

    public int Height { get; set; } = Screen.DefaultHeight;

    public bool Resizable { get; set; } = true;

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

    /// <summary>
    /// Reads the options the command line can give: --width N, --height N, --title T, --fps N,
    /// --screenshot FILE, --frames N. Unknown arguments are left for the caller.
    /// </summary>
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
            }
        }
        if (o.Width == 0 || o.Height == 0)
            throw new ArgumentException($"Window size must be positive, got {o.Width}x{o.Height}.");
        return o;
    }
}
