using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lantern.Desktop.Tests;

/// <summary>
/// Makes sure the process has an X display: the one in DISPLAY, or a virtual X server (Xvfb) started
/// for the test run and stopped with it (DISPLAY is cleared again, so a later fixture does not take the
/// stopped server for a running one). Variables are set in the native environment too, because the
/// window library reads them there and .NET keeps its own copy on Unix.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly bool _ownsVariable;

    public VirtualDisplay()
    {
        SetVariable("ALSOFT_DRIVERS", "null");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        (_server, Name) = StartServer("1280x1024");
        SetVariable("DISPLAY", Name);
        _ownsVariable = true;
    }

    private VirtualDisplay(string screen) => (_server, Name) = StartServer(screen);

    /// <summary>
    /// A virtual X server of its own, <paramref name="width"/> × <paramref name="height"/> pixels, for a
    /// child process (pass <see cref="Name"/> as its DISPLAY); this process's environment is left alone.
    /// </summary>
    public static VirtualDisplay OfSize(int width, int height) => new($"{width}x{height}");

    /// <summary>The display's name for DISPLAY, such as ":90"; the inherited one when none was started.</summary>
    public string Name { get; } = Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    private static (Process Server, string Name) StartServer(string screen)
    {
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The windowed tests need an X display: set DISPLAY, or install Xvfb (Debian: apt-get install xvfb).");
        for (var display = 90; display < 140; display++)
        {
            if (IsTaken(display))
                continue;
            var server = Process.Start(new ProcessStartInfo(xvfb, $":{display} -screen 0 {screen}x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            if (WaitForSocket(display, server))
                return (server, $":{display}");
            server.Kill();
        }
        throw new InvalidOperationException("Could not start a virtual X server on displays :90 to :139.");
    }

    // A lock file names the server's process; one left by a server that was killed does not hold
    // the display (the X server removes such a stale lock itself when it starts).
    private static bool IsTaken(int display)
    {
        var lockFile = $"/tmp/.X{display}-lock";
        if (!File.Exists(lockFile))
            return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
        if (!_ownsVariable)
            return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        if (!OperatingSystem.IsWindows())
            _ = UnsetNative("DISPLAY");
    }

    private static void SetVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
            _ = SetNative(name, value, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNative(string name);

    private static bool WaitForSocket(int display, Process server)
    {
        var socket = $"/tmp/.X11-unix/X{display}";
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.HasExited)
                return false;
            if (File.Exists(socket))
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
