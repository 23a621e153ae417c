using System.Diagnostics;
using Lantern.Logging;
using Lantern.Scenes;

namespace Lantern;

/// <summary>
/// The running app: version, platform, target frame rate, orientation, focus and quit.
/// Quit order:
/// <list type="number">
/// <item><see cref="Quitting"/> handlers;</item>
/// <item>"OnApplicationQuit" sent to the script components of every scene;</item>
/// <item>changed settings saved;</item>
/// <item><see cref="QuitRequested"/>, on which the host stops its loop and exits.</item>
/// </list>
/// </summary>
public static class Application
{
    private static int _targetFrameRate = 60;
    private static ScreenOrientation _orientation = ScreenOrientation.Portrait;
    private static string? _language;
    private static string? _systemLanguage;

    /// <summary>The app's version string; the app sets it from its settings at start.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The operating system.</summary>
    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : RuntimePlatform.Other;

    /// <summary>Frames per second the host aims for; 0 or less lets it run as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (_targetFrameRate == value)
                return;
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>The orientation asked for; the desktop host shapes its window after it.</summary>
    public static ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            if (_orientation == value)
                return;
            _orientation = value;
            OrientationChanged?.Invoke(value);
        }
    }

    /// <summary>True while the app has the input focus.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>
    /// The player's language as a lower-case code ("zh-cn", "en-us"): the one set here (the app sets
    /// it from its settings), else the system's; empty when neither names one.
    /// </summary>
    public static string SystemLanguage
    {
        get => _language ?? (_systemLanguage ??= DeviceLanguage.Detect());
        set => _language = string.IsNullOrWhiteSpace(value) ? null : DeviceLanguage.Normalize(value);
    }

    /// <summary>True from the start of <see cref="Quit"/>.</summary>
    public static bool IsQuitting { get; private set; }

    public static event Action<int>? TargetFrameRateChanged;

    public static event Action<ScreenOrientation>? OrientationChanged;

    /// <summary>Raised with true when the app gains the focus and false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised first when the app is about to quit.</summary>
    public static event Action? Quitting;

    /// <summary>Raised last by <see cref="Quit"/>: the host stops and exits.</summary>
    public static event Action? QuitRequested;

    /// <summary>Quits in the order documented on this class; a second call has no effect.</summary>
    public static void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        Guard(() => Quitting?.Invoke());
        Broadcast("OnApplicationQuit", null, false);
        Guard(Settings.SaveIfChanged);
        Guard(() => QuitRequested?.Invoke());
    }

    /// <summary>Hosts report focus changes here: <see cref="FocusChanged"/>, then "OnApplicationFocus"(bool) to script components.</summary>
    public static void SetFocus(bool focused)
    {
        if (IsFocused == focused)
            return;
        IsFocused = focused;
        Guard(() => FocusChanged?.Invoke(focused));
        Broadcast("OnApplicationFocus", focused, true);
    }

    /// <summary>
    /// Opens an http, https or file URL in the system's browser, without a command shell; false (and
    /// an error log) for another scheme or when no browser could be started.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
        {
            Log.Error($"Cannot open '{url}': only absolute http, https and file URLs are opened.");
            return false;
        }
        var launcher = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        return Launch(launcher, uri.AbsoluteUri);
    }

    /// <summary>Starts a program with one argument; replaced by tests.</summary>
    internal static Func<string, string, bool> Launch { get; set; } = StartProcess;

    /// <summary>Puts back the start-up state (tests).</summary>
    internal static void ResetForTests()
    {
        IsQuitting = false;
        IsFocused = true;
        _targetFrameRate = 60;
        _orientation = ScreenOrientation.Portrait;
        _language = null;
        _systemLanguage = null;
        Quitting = null;
        QuitRequested = null;
        FocusChanged = null;
        TargetFrameRateChanged = null;
        OrientationChanged = null;
        Launch = StartProcess;
    }

    private static bool StartProcess(string program, string argument)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            info.ArgumentList.Add(argument);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot open '{argument}': {program} could not be started ({e.Message}).");
            return false;
        }
    }

    private static void Broadcast(string method, object? arg, bool hasArg)
    {
        foreach (var scene in SceneManager.SearchedScenes().ToArray())
        {
            foreach (var root in scene.GetRootObjects())
            {
                if (root.IsDestroyed)
                    continue;
                Guard(() => MessageDispatcher.NotifyTree(root, method, arg, hasArg));
            }
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Engine.ReportException(e, null);
        }
    }
}
