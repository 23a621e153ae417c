using Harbor;
using Lantern;
using Lantern.Assets;

namespace Varnock.Core;

/// <summary>
/// Texts by key in the player's language, from the table at <see cref="CsvLoc"/>. The language is a
/// lower-case code such as "zh-cn", remembered in the setting <see cref="LanguageKey"/>; the first time
/// it is the device's language. A language the table lacks becomes another region of the same language
/// when the table has one (en-gb gives en-us), else "zh-cn". Main thread only.
/// The table is read from the default package once that package is initialised; before that (the
/// start-up screens) from the app's own copy at <see cref="StartupTablePath"/>. A new initialisation of
/// the default package makes the next lookup read the table again.
/// </summary>
public static class Localization
{
    public const string CsvLoc = "Assets/HotUpdateResources/TextAsset/Localization.csv";

    /// <summary>The persistent setting that holds the chosen language.</summary>
    public const string LanguageKey = "Varnock.Core.Localization.language";

    /// <summary>Milliseconds a <see cref="LocalizedText"/> waits before it writes its text.</summary>
    public const int RefreshDelay = 100;

    private const string Fallback = "zh-cn";

    private static List<LocalizedText>? _texts;
    private static Dictionary<string, Dictionary<string, string>>? _phrases;
    private static string _language = "";
    private static string _source = CsvLoc;
    private static readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    static Localization() => AssetComponent.PackageChanged += OnPackageChanged;

    /// <summary>
    /// The file of the table shipped with the app (beside the start-up scene), read while the default
    /// package is not initialised; null or empty: the package only.
    /// </summary>
    public static string? StartupTablePath { get; set; }

    /// <summary>The current language code, lower case.</summary>
    public static string CurrentLanguage => _language;

    /// <summary>
    /// Raised with the new code after <see cref="ChangeLanguage"/> replaced the current language by another, for texts a
    /// <see cref="LocalizedText"/> cannot keep (formatted numbers). A handler removes itself when its object goes;
    /// <see cref="Reset"/> (a new load of the game) forgets every handler, so none of an unloaded game is called.
    /// </summary>
    public static event Action<string>? LanguageChanged;

    /// <summary>Takes the remembered (or the device's) language and loads the table (from the default package, else the app's copy).</summary>
    public static void Init()
    {
        _phrases = new();
        _reportedKeys.Clear();
        ChangeLanguage(Settings.GetString(LanguageKey, Application.SystemLanguage));
        var fromPackage = PackageReady() || string.IsNullOrEmpty(StartupTablePath);
        _source = fromPackage ? CsvLoc : StartupTablePath!;
        var text = fromPackage ? ReadFromPackage() : ReadStartupCopy(_source);
        if (text is not null)
            _phrases = LocalizationTable.Parse(text, _source);
    }

    /// <summary>Makes <paramref name="lang"/> the language, remembers it, and refreshes every registered text.</summary>
    public static void ChangeLanguage(string lang)
    {
        var before = _language;
        _language = (lang ?? "").ToLowerInvariant();
        if (Settings.GetString(LanguageKey, "\0") != _language)
        {
            Settings.SetString(LanguageKey, _language);
            Settings.Save();
        }
        if (_phrases is not null && _texts is not null)
        {
            // Texts whose objects are gone are dropped rather than kept for ever.
            _texts.RemoveAll(t => !EngineObject.IsAlive(t));
            foreach (var text in _texts.ToArray())
                Refresh(text);
        }
        // Not while the first language is taken (Init, before the table is read): nothing was shown in another yet.
        if (before.Length > 0 && before != _language)
            LanguageChanged?.Invoke(_language);
    }

    /// <summary>Registers <paramref name="text"/> to be refreshed on each language change.</summary>
    public static void AddText(LocalizedText text)
    {
        _texts ??= new();
        if (!_texts.Contains(text))
            _texts.Add(text);
    }

    /// <summary>The text of <paramref name="key"/> in the current language; "[invalid key: ...]" or "[invalid language: ...]" when there is none.</summary>
    public static string GetString(string key)
    {
        if (_phrases is null)
            Init();
        var phrases = _phrases!;
        if (!phrases.ContainsKey(_language))
        {
            var prefix = _language.Split('-')[0] + "-";
            var picked = phrases.Keys.FirstOrDefault(code => code.StartsWith(prefix, StringComparison.Ordinal));
            if (picked is null)
            {
                if (_language == Fallback)
                    return "[invalid language: " + _language + "]";
                picked = Fallback;
            }
            Log.PrintError("不存在语言" + _language + "，自动替换为" + picked);
            ChangeLanguage(picked);
        }
        if (!phrases.TryGetValue(_language, out var table))
            return "[invalid language: " + _language + "]";
        if (table.TryGetValue(key, out var found))
            return found;
        // Reported once per key and table, so a label refreshed every frame does not flood the log.
        if (_reportedKeys.Add(_language + "\n" + key))
            Log.PrintWarning($"{_source} has no text for key '{key}' in {_language}; it is shown as [invalid key: {key}]");
        return "[invalid key: " + key + "]";
    }

    /// <summary>Forgets the table, the language, the registered texts and the <see cref="LanguageChanged"/> handlers (a new load of the game).</summary>
    public static void Reset()
    {
        LanguageChanged = null;
        _texts = null;
        _phrases = null;
        _language = "";
        _reportedKeys.Clear();
    }

    private static bool PackageReady() =>
        AssetComponent.BundleNameToRuntimeInfo.ContainsKey(AssetComponentConfig.DefaultBundlePackageName);

    // Read through a handle of its own and released through it: the table is read once, and a
    // release by path would find no handle of the path to release.
    private static string? ReadFromPackage()
    {
        var asset = AssetComponent.Load<TextAsset>(out var handler, CsvLoc, AssetComponentConfig.DefaultBundlePackageName);
        if (asset is null)
        {
            handler?.UnLoad();
            Log.PrintError("Localization模块无效，因为没有获取到表格文件");
            return null;
        }
        var text = asset.Text;
        handler?.UnLoad();
        return text;
    }

    private static string? ReadStartupCopy(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.PrintError($"Localization模块无效，因为没有获取到表格文件 (the start-up's copy '{path}': {e.Message})");
            return null;
        }
    }

    // The table read before may be out of date once the default package is initialised (again) or removed.
    private static void OnPackageChanged(string bundlePackageName)
    {
        if (_phrases is not null && bundlePackageName == AssetComponentConfig.DefaultBundlePackageName)
            _phrases = null;
    }

    /// <summary>Starts the text's delayed refresh; an error in it goes to the exception log.</summary>
    /// <remarks>
    /// Started on the main-thread context so the refresh resumes in a frame whatever context the caller
    /// had: resumed through another loop's context it would write the label there, or never, and a
    /// caller that waits for that context's work to finish would wait on a frame that never comes.
    /// </remarks>
    internal static void Refresh(LocalizedText text) => TaskFaults.ReportFailure(Engine.MainThread.Start(text.SetText), text);
}
