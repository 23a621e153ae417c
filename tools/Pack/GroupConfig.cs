using System.Text.Json.Serialization;

namespace Pack;

/// <summary>
/// A group bundle: every asset whose content file lies in <see cref="Folder"/> goes into one bundle,
/// listed in "GroupLogs.txt" under <see cref="Key"/>. The client loads any asset path that contains
/// the key from this bundle, so each member's path must contain it.
/// </summary>
public sealed class GroupConfig
{
    [JsonPropertyName("key")]
    public string Key { get; set; } = "";

    /// <summary>A folder relative to the content folder.</summary>
    [JsonPropertyName("folder")]
    public string Folder { get; set; } = "";
}
