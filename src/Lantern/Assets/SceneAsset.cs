namespace Lantern.Assets;

/// <summary>A scene file as stored in a bundle: its JSON text. Scenes are loaded by its <see cref="Asset.AssetPath"/>.</summary>
public sealed class SceneAsset : Asset
{
    public SceneAsset(string name, string json)
        : base(name) => Json = json ?? throw new ArgumentNullException(nameof(json));

    public override AssetType Type => AssetType.Scene;

    /// <summary>The scene file's JSON text.</summary>
    public string Json { get; }
}
