using System.Text.Json.Serialization;

namespace Pack;

/// <summary>One bundle package: its name, scrambling key, sources, groups and optional hot assembly.</summary>
public sealed class PackageConfig
{
    /// <summary>The package (and folder) name, such as "Main".</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    /// <summary>The scrambling key: empty for none, otherwise 16 characters.</summary>
    [JsonPropertyName("key")]
    public string Key { get; set; } = "";

    /// <summary>The version log's package type; by default <see cref="PackageKind.Encrypt"/> with a key, else Normal.</summary>
    [JsonPropertyName("type")]
    public PackageKind? Type { get; set; }

    /// <summary>Also write the package into the packaged folder that ships beside the executable.</summary>
    [JsonPropertyName("packaged")]
    public bool Packaged { get; set; } = true;

    [JsonPropertyName("sources")]
    public List<SourceConfig> Sources { get; set; } = [];

    /// <summary>Group bundles, in the order the client searches them.</summary>
    [JsonPropertyName("groups")]
    public List<GroupConfig> Groups { get; set; } = [];

    [JsonPropertyName("hotAssembly")]
    public HotAssemblyConfig? HotAssembly { get; set; }

    /// <summary>The package type the version log states.</summary>
    [JsonIgnore]
    public PackageKind EffectiveType => Type ?? (Key.Length > 0 ? PackageKind.Encrypt : PackageKind.Normal);
}
