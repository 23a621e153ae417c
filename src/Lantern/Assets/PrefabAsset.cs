namespace Lantern.Assets;

/// <summary>A prefab file as stored: its JSON text. The scene file reader builds objects from it.</summary>
public sealed class PrefabAsset : Asset
{
    public PrefabAsset(string name, string json)
        : base(name) => Json = json ?? throw new ArgumentNullException(nameof(json));

    public override AssetType Type => AssetType.Prefab;

    /// <summary>The prefab file's JSON text.</summary>
    public string Json { get; }
}
