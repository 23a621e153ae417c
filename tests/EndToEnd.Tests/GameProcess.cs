using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>The built game (the update command), or another assembly of the build, run as a child process, its output collected.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public static GameProcess Start(params string[] args) => StartAt(Path.Combine(AppContext.BaseDirectory, "Game.dll"), new Dictionary<string, string>(), args);

    /// <summary>Runs the entry point of the assembly at <paramref name="assembly"/> (another assembly of the build) with <paramref name="args"/>.</summary>
    public static GameProcess StartAssembly(string assembly, params string[] args) => StartAt(assembly, new Dictionary<string, string>(), args);

    /// <summary>Runs the game built at <paramref name="gameDll"/> with <paramref name="environment"/> added to this process's.</summary>
    public static GameProcess StartAt(string gameDll, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(gameDll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("The game could not be started"));
    }

    /// <summary>The lines written so far, both streams.</summary>
    public string[] Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>Waits until the output has a line meeting <paramref name="condition"/>; kills the process and fails after <paramref name="timeout"/> or when it ended without one.</summary>
    public void WaitForLine(Func<string, bool> condition, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Lines.Any(condition))
        {
            var ended = _process.HasExited;
            if (clock.Elapsed > timeout || ended && !Lines.Any(condition))
            {
                Kill();
                throw new TimeoutException($"The process printed no line awaited {(ended ? "before it ended" : $"within {timeout.TotalSeconds:0} s")}. Output:\n{Output}");
            }
            Thread.Sleep(5);
        }
    }

    /// <summary>Waits for the process to end; kills it and fails after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds:0} s. Output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once, as a crash or a killed app would.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
    }
}
