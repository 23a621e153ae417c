using System.Text.Json;
using System.Text.Json.Serialization;
using Lantern.Logging;

namespace Lantern.IO;

/// <summary>
/// Persistent key-value settings (int, float, string) kept in one JSON file. A key holds one value;
/// setting it with another type replaces it, and reading it as another type gives the default.
/// <see cref="Save"/> writes a temporary file beside the target and renames it over the target, so a
/// crash leaves either the old or the new file; temporary files a stopped save left are removed when
/// the store opens. A file that cannot be read is logged, kept beside under a ".damaged" name, and the
/// store starts empty. Keys and texts must be valid UTF-16 (no lone surrogates), or they could not be
/// saved as they are.
/// </summary>
public sealed class SettingsStore
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _canSave = true;

    /// <summary>Opens the store of <paramref name="filePath"/>, reading it when it exists.</summary>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        RemoveStoppedSaves();
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not saved yet.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            IsDirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            IsDirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <exception cref="ArgumentException">The key or the text holds a lone surrogate, which the file cannot hold.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsValidUtf16(value))
            throw new ArgumentException($"The text of setting '{Printable(key)}' holds a lone surrogate, so it cannot be saved as it is; it was not set.", nameof(value));
        Set(key, value);
    }

    /// <summary>Writes the settings atomically; false (and an error log) when the file cannot be written.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_canSave)
            {
                Log.Error($"Settings were not saved to '{FilePath}': the damaged file there could not be set aside.");
                return false;
            }
            var temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                {
                    JsonSerializer.Serialize(stream, ToFile(), Json);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
                IsDirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                Log.Error($"Settings could not be saved to '{FilePath}': {e.Message}");
                return false;
            }
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsValidUtf16(key))
            throw new ArgumentException($"The setting name '{Printable(key)}' holds a lone surrogate, so it cannot be saved as it is; it was not set.", nameof(key));
        lock (_gate)
        {
            _values[key] = value;
            IsDirty = true;
        }
    }

    private SettingsFile ToFile()
    {
        var file = new SettingsFile();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v)
            {
                case int i: file.Ints[k] = i; break;
                case float f: file.Floats[k] = f; break;
                case string s: file.Strings[k] = s; break;
            }
        }
        return file;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        SettingsFile? file;
        try
        {
            using var stream = File.OpenRead(FilePath);
            file = JsonSerializer.Deserialize<SettingsFile>(stream, Json);
            if (file is null)
                throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SetAside(e.Message);
            return;
        }
        foreach (var (k, v) in file.Ints ?? new())
            _values[k] = v;
        foreach (var (k, v) in file.Floats ?? new())
            _values[k] = v;
        foreach (var (k, v) in file.Strings ?? new())
            _values[k] = v ?? string.Empty;
    }

    private void SetAside(string reason)
    {
        var aside = FilePath + ".damaged";
        if (File.Exists(aside))
            aside = $"{FilePath}.{DateTime.UtcNow:yyyyMMddHHmmssfff}.damaged";
        try
        {
            File.Move(FilePath, aside);
            Log.Error($"Settings file '{FilePath}' cannot be read ({reason}); it was kept as '{aside}' and the settings start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _canSave = false;
            Log.Error($"Settings file '{FilePath}' cannot be read ({reason}) nor set aside ({e.Message}); the settings start empty and will not be saved over it.");
        }
    }

    private static bool IsValidUtf16(string text) => System.Text.Unicode.Utf8.FromUtf16(text, new byte[text.Length * 3], out _, out _, replaceInvalidSequences: false) == System.Buffers.OperationStatus.Done;

    private static string Printable(string text) => string.Concat(text.Select(c => char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    // Each save writes "settings.json.<32 hex digits>.tmp"; one stopped before its rename leaves that file for good otherwise.
    private void RemoveStoppedSaves()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder))
            return;
        var prefix = Path.GetFileName(FilePath) + ".";
        foreach (var path in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
        {
            var middle = Path.GetFileName(path)[prefix.Length..^".tmp".Length];
            if (middle.Length == 32 && middle.All(char.IsAsciiHexDigitLower))
                TryDelete(path);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary settings file '{path}': {e.Message}");
        }
    }

    /// <summary>The file's shape: one section per value type.</summary>
    private sealed class SettingsFile
    {
        [JsonPropertyName("ints")]
        public Dictionary<string, int> Ints { get; set; } = new();

        [JsonPropertyName("floats")]
        public Dictionary<string, float> Floats { get; set; } = new();

        [JsonPropertyName("strings")]
        public Dictionary<string, string> Strings { get; set; } = new();
    }
}
