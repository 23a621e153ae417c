using System.Text.Json.Serialization;

namespace Pack;

/// <summary>
/// Files of the content folder mapped to asset paths. <see cref="Path"/> is a file, a folder (all files
/// below it) or a glob ("Sprite/**/*.png"); each file's asset path is <see cref="Asset"/> followed by
/// its path below the folder (or below the glob's fixed part); for a single file, <see cref="Asset"/> is
/// the whole asset path.
/// </summary>
public sealed class SourceConfig
{
    /// <summary>File, folder or glob, relative to the content folder, with "/" separators.</summary>
    [JsonPropertyName("path")]
    public string Path { get; set; } = "";

    /// <summary>The asset folder (or, for a single file, the asset path), such as "Assets/HotUpdateResources/Scene".</summary>
    [JsonPropertyName("asset")]
    public string Asset { get; set; } = "";

    [JsonPropertyName("role")]
    public SourceRole Role { get; set; } = SourceRole.Asset;
}
