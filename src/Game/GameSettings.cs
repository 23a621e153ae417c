using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Harbor;
using Lantern;
using Store;

namespace Game;

/// <summary>
/// The game's settings, read from <see cref="FileName"/> beside the executable (run from the source
/// tree, from the tree's own file: <see cref="SourceFiles"/>). A missing file means
/// the defaults below, which point at the local store on 127.0.0.1.
/// </summary>
public sealed partial class GameSettings
{
    public const string FileName = "appsettings.json";

    private const int KeyLength = 16;

    /// <summary>The settings file these were read from (or that was looked for); null for settings made in code.</summary>
    [JsonIgnore]
    public string? SourceFile { get; private set; }

    /// <summary>The app's own version, compared with the release store's version file.</summary>
    [JsonPropertyName("version")]
    public string Version { get; set; } = "1.0.0";

    [JsonPropertyName("windowTitle")]
    public string WindowTitle { get; set; } = "灯笼茶馆";

    [JsonPropertyName("windowWidth")]
    public int WindowWidth { get; set; } = Screen.DefaultWidth;

    [JsonPropertyName("windowHeight")]
    public int WindowHeight { get; set; } = Screen.DefaultHeight;

    /// <summary>The port the development start serves the packed content on (0: any free port).</summary>
    [JsonPropertyName("storePort")]
    public int StorePort { get; set; } = StoreServer.DefaultPort;

    /// <summary>The release file store's base address, ending in "/"; the version file is "Version/version.json" below it.</summary>
    [JsonPropertyName("releaseStoreUrl")]
    public string ReleaseStoreUrl { get; set; } = $"http://127.0.0.1:{StoreServer.DefaultPort}/";

    /// <summary>The package server of release builds (the start-up adds a missing trailing "/").</summary>
    [JsonPropertyName("releaseUrl")]
    public string ReleaseUrl { get; set; } = $"http://127.0.0.1:{StoreServer.DefaultPort}/BundleData/";

    /// <summary>The package server used when the debug switch is on (the start-up adds a missing trailing "/").</summary>
    [JsonPropertyName("debugUrl")]
    public string DebugUrl { get; set; } = $"http://127.0.0.1:{StoreServer.DefaultPort}/BundleData";

    [JsonPropertyName("mainPackageName")]
    public string MainPackageName { get; set; } = "Main";

    /// <summary>The main package's scrambling key; empty when it is not scrambled.</summary>
    [JsonPropertyName("mainPackageKey")]
    public string MainPackageKey { get; set; } = "";

    /// <summary>The update check's rule: true compares the checksums of the files on the device, false the recorded ones.</summary>
    [JsonPropertyName("mainPackageCheckCrc")]
    public bool MainPackageCheckCrc { get; set; } = true;

    /// <summary>The game's id in the store (digits), given to the store update.</summary>
    [JsonPropertyName("storeAppId")]
    public string StoreAppId { get; set; } = "224000";

    [JsonPropertyName("loadMode")]
    public AssetLoadMode LoadMode { get; set; } = AssetLoadMode.Build;

    /// <summary>The 16-character key the hot assembly is encrypted with.</summary>
    [JsonPropertyName("hotAssemblyKey")]
    public string HotAssemblyKey { get; set; } = "amber_Lantern_#7";

    /// <summary>
    /// The PEM file of the public key that verifies the hot assembly, relative to the executable's
    /// folder; empty: the key the pack tool writes into the packaged folder.
    /// </summary>
    [JsonPropertyName("publicKeyPath")]
    public string PublicKeyPath { get; set; } = "";

    /// <summary>
    /// Development only: lets the hot assembly run unverified when no public key is found, with a warning
    /// in the log and in the window. Off by default and in every shipped settings file.
    /// </summary>
    [JsonPropertyName("allowUnverifiedCode")]
    public bool AllowUnverifiedCode { get; set; }

    /// <summary>
    /// The player's language code ("zh-cn", "en-us", or a locale name such as "en_US.UTF-8") used in place
    /// of the system's until the player picks one; empty: the system's language.
    /// </summary>
    [JsonPropertyName("language")]
    public string Language { get; set; } = "";

    /// <summary>The game's client identifier at the login service (18 characters); only in the settings file.</summary>
    [JsonPropertyName("tapClientId")]
    public string TapClientId { get; set; } = "";

    /// <summary>The client token issued with the client identifier; only in the settings file, never logged.</summary>
    [JsonPropertyName("tapClientToken")]
    public string TapClientToken { get; set; } = "";

    /// <summary>The login service's address, ending in "/".</summary>
    [JsonPropertyName("loginServerUrl")]
    public string LoginServerUrl { get; set; } = $"http://127.0.0.1:{StoreServer.DefaultPort}/";

    /// <summary>The play-time (anti-addiction) service's address, ending in "/".</summary>
    [JsonPropertyName("antiAddictionUrl")]
    public string AntiAddictionUrl { get; set; } = $"http://127.0.0.1:{StoreServer.DefaultPort}/";

    /// <summary>Lets F12 show the developer overlay (log, frame time, allocations, bundles); off in every shipped settings file.</summary>
    [JsonPropertyName("developerOverlay")]
    public bool DeveloperOverlay { get; set; }

    /// <summary>Reads and checks a settings file; the defaults when it does not exist.</summary>
    /// <exception cref="InvalidDataException">
    /// The file cannot be read, is not valid JSON or holds bad values: the message names the file and
    /// says, one line per setting, what is wrong and what is allowed.
    /// </exception>
    public static GameSettings Load(string path)
    {
        var settings = new GameSettings { SourceFile = path };
        if (!File.Exists(path))
            return settings;
        List<string> problems;
        try
        {
            problems = SettingsFileReader.Read(File.ReadAllText(path), settings, WholeNumberRule);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems = [$"it cannot be read: {e.Message}"];
        }
        // A value of the wrong kind kept its default, which passes: each setting is reported once.
        problems.AddRange(settings.Problems());
        if (problems.Count > 0)
            throw new InvalidDataException(Describe(path, problems));
        return settings;
    }

    /// <summary>The error of one bad setting found after reading, worded like those of <see cref="Load"/>.</summary>
    public InvalidDataException Problem(string problem, Exception? inner = null) =>
        new(Describe(SourceFile ?? FileName, [problem]), inner);

    /// <summary>Points the server addresses at a store serving the release files at <paramref name="storeUrl"/> (ending in "/").</summary>
    public void PointAtStore(string storeUrl, string bundleFolder)
    {
        ReleaseStoreUrl = storeUrl;
        ReleaseUrl = bundleFolder.Length == 0 ? storeUrl : storeUrl + bundleFolder.Trim('/') + "/";
        DebugUrl = ReleaseUrl.TrimEnd('/');
        LoginServerUrl = storeUrl;
        AntiAddictionUrl = storeUrl;
    }

    /// <summary>Points the login and play-time service addresses that <paramref name="moved"/> selects at <paramref name="serviceUrl"/> (ending in "/").</summary>
    public void PointLoginAt(string serviceUrl, Func<string, bool> moved)
    {
        if (moved(LoginServerUrl))
            LoginServerUrl = serviceUrl;
        if (moved(AntiAddictionUrl))
            AntiAddictionUrl = serviceUrl;
    }

    /// <summary>
    /// Uses the release store at <paramref name="storeUrl"/> (ending in "/"); the package servers that lay
    /// below the old store's address move along with it, keeping their path. The login addresses stay.
    /// </summary>
    public void UseReleaseStore(string storeUrl)
    {
        string Moved(string url) => url.StartsWith(ReleaseStoreUrl, StringComparison.Ordinal) ? storeUrl + url[ReleaseStoreUrl.Length..] : url;
        (ReleaseUrl, DebugUrl) = (Moved(ReleaseUrl), Moved(DebugUrl));
        ReleaseStoreUrl = storeUrl;
    }

    /// <summary>True when the release store's address is that of the store a development start serves (<see cref="IsEmbeddedStoreAddress"/>).</summary>
    public bool NamesEmbeddedStore() => IsEmbeddedStoreAddress(ReleaseStoreUrl);

    /// <summary>
    /// True when <paramref name="url"/> names the store a development start serves: a loopback address on
    /// "storePort" or on the default port (so moving "storePort" alone still moves the embedded store).
    /// </summary>
    public bool IsEmbeddedStoreAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback && (uri.Port == StorePort || uri.Port == StoreServer.DefaultPort);

    /// <summary>The smallest window side the settings allow.</summary>
    public const int MinWindowSide = 200;

    /// <summary>The largest window side the settings allow (an 8K display's width).</summary>
    public const int MaxWindowSide = 7680;

    /// <summary>What a whole-number setting must be, in the words of its message.</summary>
    public static string WholeNumberRule(string name) => name switch
    {
        "windowWidth" or "windowHeight" => $"must be a whole number between {MinWindowSide} and {MaxWindowSide}",
        "storePort" => "must be a port number, a whole number between 0 and 65535 (0: any free port)",
        _ => "must be a whole number",
    };

    private static string Describe(string path, List<string> problems) =>
        problems.Count == 1
            ? $"The settings file {path} has a problem: {Sentence(problems[0])}"
            : $"The settings file {path} has {problems.Count} problems:" + string.Concat(problems.Select(p => $"\n  - {Sentence(p)}"));

    private static string Sentence(string problem) => problem.EndsWith('?') ? problem : problem + ".";

    // One line per setting whose value is of the right kind but not allowed.
    private IEnumerable<string> Problems()
    {
        if (!VersionPattern().IsMatch(Version))
            yield return $"version must be the app's version as numbers with dots, such as 1.0.0 (a label may follow, as in 1.2.0-beta); it is {Quoted(Version)}";
        foreach (var (name, side) in new[] { ("windowWidth", WindowWidth), ("windowHeight", WindowHeight) })
        {
            if (side is < MinWindowSide or > MaxWindowSide)
                yield return $"{name} {WholeNumberRule(name)}; it is {side}";
        }
        if (StorePort is < 0 or > 65535)
            yield return $"storePort {WholeNumberRule("storePort")}; it is {StorePort}";
        // The package servers may end in '/' or not (the start-up adds it); the other addresses must end in one.
        foreach (var (name, url, slash) in new[]
                 {
                     ("releaseStoreUrl", ReleaseStoreUrl, true), ("releaseUrl", ReleaseUrl, false), ("debugUrl", DebugUrl, false),
                     ("loginServerUrl", LoginServerUrl, true), ("antiAddictionUrl", AntiAddictionUrl, true),
                 })
        {
            var wanted = slash ? "an http:// or https:// address ending in /, such as http://127.0.0.1:17800/" : "an http:// or https:// address, such as http://127.0.0.1:17800/BundleData/";
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                yield return $"{name} must be {wanted}; it is {Quoted(url)}";
            else if (url.EndsWith("//", StringComparison.Ordinal) && uri.AbsolutePath.Length > 1)
                yield return $"{name} must end in one /, not several; it is {Quoted(url)}";
            else if (slash && !url.EndsWith('/'))
                yield return $"{name} must end in /; it is {Quoted(url)}";
        }
        if (StoreAppId.Length == 0 || !StoreAppId.All(char.IsAsciiDigit))
            yield return $"storeAppId must be the game's id in the store, in digits only, such as 224000; it is {Quoted(StoreAppId)}";
        if (!PackagePathGuard.IsSafeName(MainPackageName))
            yield return $"mainPackageName must be the name of the main package's folder, without \"..\", \":\" or a leading /; it is {Quoted(MainPackageName)}";
        if (HotAssemblyKey.Length != KeyLength || HotAssemblyKey.Any(c => c > 0x7F))
            yield return $"hotAssemblyKey must be {KeyLength} ASCII characters (the key the content was packed with); it has {HotAssemblyKey.Length} characters{(HotAssemblyKey.Any(c => c > 0x7F) ? ", not all ASCII" : "")}";
        if (Language.Length > 0 && !LanguagePattern().IsMatch(Language))
            yield return $"language must be a language code such as zh-cn or en-us (or a locale name such as en_US.UTF-8), or \"\" for the system's language; it is {Quoted(Language)}";
    }

    private static string Quoted(string value) => JsonSerializer.Serialize(value);

    [GeneratedRegex(@"^[0-9]{1,9}(\.[0-9]{1,9}){1,3}(-[0-9A-Za-z]+(\.[0-9A-Za-z]+)*)?$")]
    private static partial Regex VersionPattern();

    [GeneratedRegex(@"^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,8})?(\.[A-Za-z0-9-]+)?(@[A-Za-z0-9]+)?$")]
    private static partial Regex LanguagePattern();
}
