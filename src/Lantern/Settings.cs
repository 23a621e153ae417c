using Lantern.IO;

namespace Lantern;

/// <summary>
/// The app's persistent key-value settings: a <see cref="SettingsStore"/> on "settings.json" in the
/// persistent data folder, opened on first use and saved by <see cref="Save"/> and when the application quits.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static readonly object Gate = new();
    private static SettingsStore? _store;

    /// <summary>The store behind the façade; replaceable (tests, another file).</summary>
    public static SettingsStore Store
    {
        get
        {
            lock (Gate)
                return _store ??= new SettingsStore(Path.Combine(DataFolders.PersistentPath, FileName));
        }
        set
        {
            lock (Gate)
                _store = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Saves the settings now; false when they could not be written (logged).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Saves the store when it was opened and changed (application quit).</summary>
    internal static void SaveIfChanged()
    {
        SettingsStore? store;
        lock (Gate)
            store = _store;
        if (store is { IsDirty: true })
            store.Save();
    }

    /// <summary>Forgets the open store without saving; the next use opens the file again (tests, a changed folder).</summary>
    public static void Close()
    {
        lock (Gate)
            _store = null;
    }
}
