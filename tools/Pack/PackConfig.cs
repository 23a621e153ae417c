using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pack;

/// <summary>
/// The pack configuration (JSON): content folder, output folders, the app version for the release
/// store's version file, and the packages. Relative paths are relative to <see cref="BaseFolder"/>.
/// </summary>
public sealed class PackConfig
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>The folder relative paths start from: the configuration file's folder.</summary>
    [JsonIgnore]
    public string BaseFolder { get; set; } = Directory.GetCurrentDirectory();

    /// <summary>The source assets.</summary>
    [JsonPropertyName("content")]
    public string Content { get; set; } = "content";

    /// <summary>The packaged folder (package folders that ship beside the executable).</summary>
    [JsonPropertyName("packaged")]
    public string Packaged { get; set; } = "out/packaged";

    /// <summary>The release store: "Version/version.json" and the package server's folder.</summary>
    [JsonPropertyName("store")]
    public string Store { get; set; } = "out/store";

    /// <summary>The folder below the store that the package server address points at.</summary>
    [JsonPropertyName("bundleFolder")]
    public string BundleFolder { get; set; } = "BundleData";

    /// <summary>The newest app version, written as "version" of the version file.</summary>
    [JsonPropertyName("appVersion")]
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>The text shown when the app must be updated, written as "msg".</summary>
    [JsonPropertyName("updateMessage")]
    public string UpdateMessage { get; set; } = "";

    /// <summary>That text in other languages by language code ("en-us"), written as "messages"; a player of such a language reads it instead.</summary>
    [JsonPropertyName("updateMessages")]
    public Dictionary<string, string> UpdateMessages { get; set; } = [];

    /// <summary>The address of the newest app's download, linked from the store's download page (relative to the page or absolute); empty: no link.</summary>
    [JsonPropertyName("appDownloadUrl")]
    public string AppDownloadUrl { get; set; } = "";

    /// <summary>The resource version of every package; when not set, each package's last version plus one.</summary>
    [JsonPropertyName("resourceVersion")]
    public int? ResourceVersion { get; set; }

    /// <summary>Extensions of JSON assets whose "asset" references are dependencies.</summary>
    [JsonPropertyName("referenceExtensions")]
    public List<string> ReferenceExtensions { get; set; } =
        [".scene", ".prefab", ".sprite", ".atlas", ".spriteatlas", ".anim", ".controller"];

    [JsonPropertyName("packages")]
    public List<PackageConfig> Packages { get; set; } = [];

    /// <summary>Reads a configuration file; its folder becomes <see cref="BaseFolder"/>.</summary>
    public static PackConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"Cannot read the pack configuration '{path}': {e.Message}", e);
        }
        PackConfig config;
        try
        {
            config = JsonSerializer.Deserialize<PackConfig>(text, Options)
                ?? throw new PackException($"The pack configuration '{path}' holds JSON null.");
        }
        catch (JsonException e)
        {
            throw new PackException($"The pack configuration '{path}' is not valid: {e.Message}", e);
        }
        if (ListHoldingNull(config) is { } list)
            throw new PackException($"The pack configuration '{path}' is not valid: \"{list}\" holds a null item.");
        config.BaseFolder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return config;
    }

    /// <summary>A path of the configuration made absolute against <see cref="BaseFolder"/>.</summary>
    public string Resolve(string path) => Path.GetFullPath(Path.Combine(BaseFolder, path));

    // Null members are refused by the reader itself (nullable annotations); null list items are not.
    private static string? ListHoldingNull(PackConfig config)
    {
        if (config.ReferenceExtensions.Contains(null!))
            return "referenceExtensions";
        foreach (var package in config.Packages)
        {
            if (package is null)
                return "packages";
            if (package.Sources.Contains(null!))
                return "sources";
            if (package.Groups.Contains(null!))
                return "groups";
        }
        return null;
    }
}
