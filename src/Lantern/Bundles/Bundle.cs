using Lantern.Assets;
using Lantern.Logging;

namespace Lantern.Bundles;

/// <summary>
/// A loaded bundle: assets read from it by asset path, each built once and then shared.
/// Life cycle:
/// <list type="number">
/// <item>built from bytes (<see cref="LoadFromMemory"/> or <see cref="LoadFromMemoryAsync"/>) and added to the loaded bundles;</item>
/// <item>assets read by path, synchronously or asynchronously; references to other assets resolve in
/// this bundle first, then in the other loaded bundles;</item>
/// <item><see cref="Unload"/>: the bundle leaves the loaded set and reports destroyed; with
/// <c>true</c> every asset read from it is released too.</item>
/// </list>
/// Errors (bad bytes, undecodable data, reads after unload) are written to the engine log and give null.
/// </summary>
public sealed partial class Bundle : EngineObject
{
    private readonly BundleFile _file;
    // What was built from each entry, by entry index; a slot is set once, by the first read.
    private readonly Lazy<Asset?>?[] _assets;
    private int _assetsReleased;

    private Bundle(BundleFile file)
        : base(file.Name)
    {
        _file = file;
        _assets = new Lazy<Asset?>?[file.Entries.Count];
    }

    /// <summary>The asset paths in the bundle, in file order.</summary>
    public string[] GetAllAssetPaths() => _file.Entries.Select(e => e.AssetPath).ToArray();

    /// <summary>The stored type of an asset, or null when the bundle has no such path.</summary>
    public AssetType? GetAssetType(string assetPath) => _file.TryGetEntry(assetPath, out var e) ? e.Type : null;

    /// <summary>True when the bundle holds an asset under that path.</summary>
    public bool Contains(string assetPath) => _file.TryGetEntry(assetPath, out _);

    /// <summary>The asset under <paramref name="assetPath"/>, or null.</summary>
    public Asset? LoadAsset(string assetPath) => LoadAsset(assetPath, typeof(Asset));

    /// <summary>The asset under <paramref name="assetPath"/> when it is a <typeparamref name="T"/>, or null.</summary>
    public T? LoadAsset<T>(string assetPath) where T : Asset => LoadAsset(assetPath, typeof(T)) as T;

    /// <summary>
    /// The asset under <paramref name="assetPath"/> when it is of <paramref name="type"/>, or null. For
    /// sprites, "atlas path#sprite name" reads a sprite of an atlas.
    /// </summary>
    public Asset? LoadAsset(string assetPath, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
        {
            Log.Error($"Cannot read '{assetPath}' from bundle '{Name}': the bundle was unloaded.");
            return null;
        }
        return ReadAsset(assetPath, type);
    }

    /// <summary>Starts reading an asset on a worker thread; the request's result can also be taken at once.</summary>
    public AssetRequest LoadAssetAsync(string assetPath) => LoadAssetAsync(assetPath, typeof(Asset));

    /// <summary>Starts reading an asset of <typeparamref name="T"/>; the result is null for another type.</summary>
    public AssetRequest LoadAssetAsync<T>(string assetPath) where T : Asset => LoadAssetAsync(assetPath, typeof(T));

    public AssetRequest LoadAssetAsync(string assetPath, Type type)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(type);
        return new AssetRequest(this, assetPath, type);
    }

    /// <summary>Every asset of the bundle, in file order (entries that fail to decode are left out).</summary>
    public Asset[] LoadAllAssets() => LoadAllAssets<Asset>();

    /// <summary>Every asset of type <typeparamref name="T"/>, in file order.</summary>
    public T[] LoadAllAssets<T>() where T : Asset
    {
        if (IsDestroyed)
        {
            Log.Error($"Cannot read the assets of bundle '{Name}': the bundle was unloaded.");
            return [];
        }
        return _file.Entries.Where(e => typeof(T).IsAssignableFrom(ClrType(e.Type)))
            .Select(e => ReadAsset(e.AssetPath, typeof(T)) as T).OfType<T>().ToArray();
    }

    /// <summary>
    /// Removes the bundle from the loaded bundles; with <paramref name="unloadAllLoadedObjects"/> every
    /// asset read from it is released (reports destroyed). A second call has no effect.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
            return;
        Loaded.Remove(this);
        MarkDestroyed();
        if (!unloadAllLoadedObjects)
            return;
        // A full fence: a read finishing on a worker now either sees this flag (and releases its
        // asset itself) or has published its asset for the walk below.
        Interlocked.Exchange(ref _assetsReleased, 1);
        for (var i = 0; i < _assets.Length; i++)
        {
            if (Volatile.Read(ref _assets[i]) is { IsValueCreated: true } lazy)
                lazy.Value?.MarkDestroyed();
        }
    }

    /// <summary>Reads and builds (once) the asset; null when absent, of another type, or undecodable.</summary>
    internal Asset? ReadAsset(string assetPath, Type type)
    {
        if (!_file.TryGetIndex(assetPath, out var index))
            return ReadAtlasSprite(assetPath, type);
        var entry = _file.EntryAt(index);
        if (!type.IsAssignableFrom(ClrType(entry.Type)))
            return null;
        // One lookup by path; a read of an asset already built allocates nothing.
        var asset = (Volatile.Read(ref _assets[index]) ?? Publish(index, entry)).Value;
        if (asset is not null && Interlocked.CompareExchange(ref _assetsReleased, 0, 0) == 1)
            asset.MarkDestroyed();
        return asset is { IsDestroyed: false } ? asset : null;
    }

    /// <summary>The slot of an entry read for the first time; when two threads race, both use the first one set.</summary>
    private Lazy<Asset?> Publish(int index, BundleEntry entry)
    {
        var made = new Lazy<Asset?>(() => Decode(entry));
        return Interlocked.CompareExchange(ref _assets[index], made, null) ?? made;
    }

    /// <summary>The class built for a stored asset type.</summary>
    internal static Type ClrType(AssetType type) => type switch
    {
        AssetType.Texture => typeof(Texture),
        AssetType.Sprite => typeof(Sprite),
        AssetType.SpriteAtlas => typeof(SpriteAtlas),
        AssetType.TextAsset => typeof(TextAsset),
        AssetType.Font => typeof(Font),
        AssetType.Shader => typeof(Shader),
        AssetType.Material => typeof(Material),
        AssetType.Prefab => typeof(PrefabAsset),
        AssetType.Scene => typeof(SceneAsset),
        AssetType.AnimationClip => typeof(AnimationClip),
        AssetType.AnimatorController => typeof(AnimatorController),
        AssetType.AudioClip => typeof(AudioClip),
        _ => typeof(void),
    };

    private Asset? ReadAtlasSprite(string assetPath, Type type)
    {
        var hash = assetPath.LastIndexOf('#');
        if (hash <= 0 || !type.IsAssignableFrom(typeof(Sprite)) || !_file.TryGetEntry(assetPath[..hash], out var atlasEntry)
            || atlasEntry.Type != AssetType.SpriteAtlas)
            return null;
        var atlas = ReadAsset(atlasEntry.AssetPath, typeof(SpriteAtlas)) as SpriteAtlas;
        return atlas?.GetSprite(assetPath[(hash + 1)..]);
    }

    private Asset? Decode(BundleEntry entry)
    {
        try
        {
            var asset = AssetCodec.Decode(entry.AssetPath, entry.Type, _file.GetData(entry).ToArray(), ResolveReference);
            asset.AssetPath = entry.AssetPath;
            return asset;
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Bundle '{Name}': {e.Message}");
            return null;
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InsufficientExecutionStackException))
        {
            // Whatever else damaged data makes a decoder throw is still this asset's failure, not the caller's.
            Log.Error($"Bundle '{Name}': {entry.Type} '{entry.AssetPath}' does not decode: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>References resolve in this bundle first, then in the other loaded bundles.</summary>
    private Asset? ResolveReference(string assetPath, Type type) =>
        (IsDestroyed ? null : ReadAsset(assetPath, type)) ?? FindAsset(assetPath, type);
}
