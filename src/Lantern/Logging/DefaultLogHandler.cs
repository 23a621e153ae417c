using System.Globalization;
using System.Text;
using Lantern.IO;

namespace Lantern.Logging;

/// <summary>
/// The engine's default output: each line goes to the console, with colour tags rendered as ANSI colours
/// on a terminal and stripped otherwise, and, stripped and time-stamped, to a log file.
/// Thread-safe. A log file that cannot be opened or written is reported once on the console and dropped.
/// </summary>
public sealed class DefaultLogHandler : ILogHandler, IDisposable
{
    /// <summary>Environment variable naming the log file of <see cref="Shared"/>.</summary>
    public const string LogFileVariable = "LANTERN_LOG_FILE";

    /// <summary>A log file larger than this when opened is moved aside (one previous file is kept).</summary>
    public const long RollOverBytes = 8L * 1024 * 1024;

    private static readonly Lazy<DefaultLogHandler> SharedHandler = new(() => new DefaultLogHandler(null, null, DefaultLogFilePath()));

    private readonly object _lock = new();
    private readonly TextWriter? _console;
    private readonly bool? _ansi;
    private string? _logFilePath;
    private StreamWriter? _file;
    private bool _fileFailed;

    /// <summary>Creates a handler.</summary>
    /// <param name="console">Console writer; null writes to the process's current <see cref="Console.Out"/>.</param>
    /// <param name="ansi">Render colour tags as ANSI; null decides by whether the console is a terminal.</param>
    /// <param name="logFilePath">Log file to append to; null writes no file.</param>
    public DefaultLogHandler(TextWriter? console, bool? ansi, string? logFilePath)
    {
        _console = console;
        _ansi = ansi;
        _logFilePath = logFilePath;
    }

    /// <summary>The process's handler; its file is <see cref="LogFileVariable"/>, or "Logs/lantern.log" in the persistent data folder.</summary>
    public static DefaultLogHandler Shared => SharedHandler.Value;

    /// <summary>The log file lines are appended to; setting it closes the current file and opens the new one on the next line.</summary>
    public string? LogFilePath
    {
        get => _logFilePath;
        set
        {
            lock (_lock)
            {
                CloseFile();
                _logFilePath = value;
                _fileFailed = false;
            }
        }
    }

    public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        Write(level, FormatMessage(format, args), context);

    public void LogException(Exception exception, object? context) =>
        Write(LogLevel.Exception, exception.ToString(), context);

    public void Dispose()
    {
        lock (_lock)
            CloseFile();
    }

    private void Write(LogLevel level, string text, object? context)
    {
        if (context is not null)
            text += " (context: " + context + ")";
        lock (_lock)
        {
            var console = _console ?? Console.Out;
            console.WriteLine(UseAnsi() ? ColorTags.ToAnsi(text) : ColorTags.Strip(text));
            console.Flush();
            WriteFile(level, text, console);
        }
    }

    private void WriteFile(LogLevel level, string text, TextWriter console)
    {
        if (_logFilePath is null || _fileFailed)
            return;
        try
        {
            _file ??= OpenFile(_logFilePath);
            _file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {ColorTags.Strip(text)}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _fileFailed = true;
            CloseFile();
            console.WriteLine($"Log file \"{_logFilePath}\" could not be written, file logging stops: {e.Message}");
        }
    }

    private static StreamWriter OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        RollOver(full);
        var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private static void RollOver(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= RollOverBytes)
            return;
        try
        {
            File.Move(path, Path.ChangeExtension(path, ".prev" + info.Extension), overwrite: true);
        }
        catch (IOException)
        {
            // Another process holds or just moved the file; appending to it is still correct.
        }
    }

    private void CloseFile()
    {
        _file?.Dispose();
        _file = null;
    }

    private bool UseAnsi() => _ansi ?? (_console is null && !Console.IsOutputRedirected
        && Environment.GetEnvironmentVariable("NO_COLOR") is null
        && Environment.GetEnvironmentVariable("TERM") != "dumb");

    private static string FormatMessage(string format, object?[] args)
    {
        if (args is null || args.Length == 0)
            return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            return $"{format} (could not format with {args.Length} argument(s): {e.Message})";
        }
    }

    private static string DefaultLogFilePath()
    {
        var configured = Environment.GetEnvironmentVariable(LogFileVariable);
        if (!string.IsNullOrEmpty(configured))
            return configured;
        string folder;
        try
        {
            folder = DataFolders.PersistentPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log must work even where the data folder cannot be made.
            folder = Path.Combine(Path.GetTempPath(), DataFolders.ProductName);
        }
        return Path.Combine(folder, "Logs", "lantern.log");
    }
}
