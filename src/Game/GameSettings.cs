using System.Text.Json;
using System.Text.Json.Serialization;
using Harbor;
using Lantern;
using Store;

namespace Game;

/// <summary>
/// The game's settings, read from <see cref="FileName"/> beside the executable. A missing file means
/// the defaults below, which point at the local store on 127.0.0.1.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "appsettings.json";

    private const int KeyLength = 16;

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // A JSON null for a text setting is refused here rather than failing later, far from the file.
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>The app's own version, compared with the release store's version file.</summary>
    [JsonPropertyName("version")]
    public string Version { get; set; } = "1.0.0";

    [JsonPropertyName("windowTitle")]
    public string WindowTitle { get; set; } = "Lantern";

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
    /// <exception cref="InvalidDataException">The file cannot be read, is not valid JSON or holds a bad value.</exception>
    public static GameSettings Load(string path)
    {
        if (!File.Exists(path))
            return new GameSettings();
        GameSettings settings;
        try
        {
            settings = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException($"The settings file '{path}' holds JSON null.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The settings file '{path}' cannot be read: {e.Message}", e);
        }
        settings.Check(path);
        return settings;
    }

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

    private void Check(string path)
    {
        void Fail(string message) => throw new InvalidDataException($"The settings file '{path}': {message}");
        if (string.IsNullOrWhiteSpace(Version))
            Fail("\"version\" is empty.");
        if (WindowWidth <= 0 || WindowHeight <= 0)
            Fail($"the window size must be positive, got {WindowWidth}x{WindowHeight}.");
        if (WindowWidth > Lantern.Desktop.DesktopOptions.MaxSide || WindowHeight > Lantern.Desktop.DesktopOptions.MaxSide)
            Fail($"the window size {WindowWidth}x{WindowHeight} is over the largest of {Lantern.Desktop.DesktopOptions.MaxSide}x{Lantern.Desktop.DesktopOptions.MaxSide}.");
        if (StorePort is < 0 or > 65535)
            Fail($"\"storePort\" {StorePort} is not a port number (0 to 65535).");
        // The package servers may end in '/' or not (the start-up adds it); the version file's base must end in one.
        foreach (var (name, url) in new[]
                 {
                     ("releaseStoreUrl", ReleaseStoreUrl), ("releaseUrl", ReleaseUrl), ("debugUrl", DebugUrl),
                     ("loginServerUrl", LoginServerUrl), ("antiAddictionUrl", AntiAddictionUrl),
                 })
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                Fail($"\"{name}\" '{url}' is not an http or https address.");
            if (url.EndsWith("//", StringComparison.Ordinal) && uri!.AbsolutePath.Length > 1)
                Fail($"\"{name}\" '{url}' ends in more than one '/'.");
        }
        foreach (var (name, url) in new[] { ("releaseStoreUrl", ReleaseStoreUrl), ("loginServerUrl", LoginServerUrl), ("antiAddictionUrl", AntiAddictionUrl) })
        {
            if (!url.EndsWith('/'))
                Fail($"\"{name}\" '{url}' must end in '/'.");
        }
        if (StoreAppId.Length == 0 || !StoreAppId.All(char.IsAsciiDigit))
            Fail($"\"storeAppId\" '{StoreAppId}' must be the store's id of the game, in digits.");
        if (!PackagePathGuard.IsSafeName(MainPackageName))
            Fail($"\"mainPackageName\" '{MainPackageName}' is not a package folder name.");
        if (HotAssemblyKey.Length != KeyLength || HotAssemblyKey.Any(c => c > 0x7F))
            Fail($"\"hotAssemblyKey\" must be {KeyLength} ASCII characters; it has {HotAssemblyKey.Length}.");
    }
}
