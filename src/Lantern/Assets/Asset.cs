namespace Lantern.Assets;

/// <summary>
/// Base of all assets. An asset read from a bundle carries the asset path it was read under; it is
/// released (reports <see cref="EngineObject.IsDestroyed"/>) when its bundle is unloaded with its assets.
/// </summary>
public abstract class Asset : EngineObject
{
    private static int _destroyCount;

    protected Asset(string name)
        : base(name)
    {
    }

    /// <summary>
    /// Moves on whenever an asset or a bundle is destroyed (on any thread): while it reads the same, every
    /// asset and bundle that was alive when it was read is still alive.
    /// </summary>
    public static int DestroyCount => Volatile.Read(ref _destroyCount);

    /// <summary>The kind of asset.</summary>
    public abstract AssetType Type { get; }

    /// <summary>The path it was read under from a bundle; empty for an asset made at run time.</summary>
    public string AssetPath { get; internal set; } = string.Empty;

    /// <summary>The asset name for a path: its file name without extension ("Assets/UI/Icon.png" gives "Icon").</summary>
    public static string NameFromPath(string assetPath) => Path.GetFileNameWithoutExtension(assetPath.Replace('\\', '/'));

    internal static void CountDestroyed() => Interlocked.Increment(ref _destroyCount);

    public override string ToString() => AssetPath.Length == 0 ? base.ToString() : $"{Name} ({GetType().Name}, {AssetPath})";
}
