using System.Runtime.CompilerServices;
using Lantern.Assets;
using Lantern.Bundles;
using Lantern.Scenes;

namespace Lantern.Serialization;

/// <summary>
/// A parsed scene or prefab file, ready to be built any number of times. Parsing never throws for
/// bad content: a malformed file, object or component is logged with the file name and left out,
/// and the rest is kept. The format (JSON, written by <see cref="SceneFileWriter"/>):
/// <code>
/// { "format": 1, "objects": [
///   { "id": 1, "name": "Player", "active": true, "layer": 0, "parent": 7,
///     "components": [
///       { "type": "Lantern.Transform", "fields": { "localPosition": [0, 1, 0], "localRotation": [0, 0, 0, 1], "localScale": [1, 1, 1] } },
///       { "type": "Game.Mover", "enabled": true, "fields": { "speed": 2.5, "target": { "ref": 3 }, "icon": { "asset": "Assets/UI/Icon.png" } } } ] } ] }
/// </code>
/// Objects are listed parents first; children keep their order in the file as sibling order.
/// </summary>
public sealed class SceneFile
{
    /// <summary>The format version this engine writes; files of a newer one are read as far as they are understood.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// The deepest parent chain a file may hold (a root is at depth 1). A deeper file is refused whole
    /// and logged naming the file: the engine's walks of a hierarchy go as deep as the hierarchy does.
    /// </summary>
    public const int MaxHierarchyDepth = 1000;

    private static readonly ConditionalWeakTable<PrefabAsset, SceneFile> Parsed = new();

    internal SceneFile(string fileName, IReadOnlyList<SceneObjectEntry> objects)
    {
        FileName = fileName;
        Objects = objects;
    }

    /// <summary>The asset provider used when a build is given none: the loaded bundles.</summary>
    public static IAssetProvider DefaultAssetProvider { get; set; } = LoadedBundleAssets.Instance;

    /// <summary>The name messages give the file (its asset path).</summary>
    public string FileName { get; }

    public int ObjectCount => Objects.Count;

    internal IReadOnlyList<SceneObjectEntry> Objects { get; }

    /// <summary>The parsed file of a prefab asset, parsed once and kept while the asset lives.</summary>
    public static SceneFile Of(PrefabAsset prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return Parsed.GetValue(prefab, static p => Parse(p.Json, p.AssetPath.Length > 0 ? p.AssetPath : p.Name));
    }

    /// <summary>Parses a file's text; problems are logged naming <paramref name="fileName"/>. Safe to call from any thread.</summary>
    public static SceneFile Parse(string json, string fileName) => SceneFileParser.Parse(json, fileName);

    /// <summary>
    /// Builds the file's objects as a prefab instance under <paramref name="parent"/> (null: at the
    /// roots of the active scene) and returns its first root, or null when the file has no object.
    /// The tree is built inactive, its fields are set, then each root takes its own active switch,
    /// so Awake already sees the file's values.
    /// </summary>
    public SceneObject? Instantiate(Transform? parent = null, IAssetProvider? assets = null)
    {
        var scene = parent?.SceneObject.Scene ?? SceneManager.ActiveScene;
        var roots = SceneBuilder.Build(this, scene, parent, assets ?? DefaultAssetProvider);
        return roots.Count > 0 ? roots[0] : null;
    }

    /// <summary>Builds the file's objects at the roots of <paramref name="scene"/> and returns the roots in file order.</summary>
    internal IReadOnlyList<SceneObject> BuildInto(Scene scene, IAssetProvider? assets = null) =>
        SceneBuilder.Build(this, scene, null, assets ?? DefaultAssetProvider);
}
