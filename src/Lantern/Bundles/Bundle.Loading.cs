using Lantern.Assets;
using Lantern.Logging;

namespace Lantern.Bundles;

/// <summary>Building bundles from bytes and the set of loaded bundles.</summary>
public sealed partial class Bundle
{
    private static readonly LoadedBundles Loaded = new();

    /// <summary>
    /// Builds a bundle from bytes now and adds it to the loaded bundles; null (and an error log naming
    /// the bundle) for bytes that are not a valid bundle or a bundle whose name is already loaded.
    /// The array is kept by the bundle, not copied.
    /// </summary>
    public static Bundle? LoadFromMemory(byte[] bytes, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var (bundle, error) = Build(bytes, source, null);
        if (bundle is null)
            Log.Error(error);
        return bundle;
    }

    /// <summary>Starts building a bundle from bytes on a worker thread; see <see cref="BundleCreateRequest"/>.</summary>
    public static BundleCreateRequest LoadFromMemoryAsync(byte[] bytes, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new BundleCreateRequest(bytes, source);
    }

    /// <summary>The loaded bundles in load order.</summary>
    public static Bundle[] GetAllLoaded() => Loaded.Snapshot();

    /// <summary>The loaded bundle of that name, or null.</summary>
    public static Bundle? FindLoaded(string name) => Loaded.Snapshot().FirstOrDefault(b => b.Name == name);

    /// <summary>The first loaded bundle (in load order) that holds <paramref name="assetPath"/>, or null.</summary>
    public static Bundle? FindContaining(string assetPath) => Loaded.Snapshot().FirstOrDefault(b => b.Contains(assetPath));

    /// <summary>
    /// The asset under <paramref name="assetPath"/> of <paramref name="type"/> (any asset when null)
    /// from the first loaded bundle that has one, or null. Scenes, prefabs and scene-file references use it.
    /// </summary>
    public static Asset? FindAsset(string assetPath, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        foreach (var bundle in Loaded.Snapshot())
        {
            if (bundle.IsDestroyed)
                continue;
            var asset = bundle.ReadAsset(assetPath, type ?? typeof(Asset));
            if (asset is not null)
                return asset;
        }
        return null;
    }

    /// <summary>The asset of <typeparamref name="T"/> under <paramref name="assetPath"/> in the loaded bundles, or null.</summary>
    public static T? FindAsset<T>(string assetPath) where T : Asset => FindAsset(assetPath, typeof(T)) as T;

    /// <summary>Unloads every loaded bundle, newest first.</summary>
    public static void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in Loaded.Snapshot().Reverse())
            bundle.Unload(unloadAllLoadedObjects);
    }

    /// <summary>Validates the bytes and registers the bundle; the error text is set when it returns null.</summary>
    internal static (Bundle? Bundle, string Error) Build(byte[] bytes, string? source, Action<float>? progress)
    {
        BundleFile file;
        try
        {
            file = BundleReader.Read(bytes, source, progress);
        }
        catch (BundleFormatException e)
        {
            return (null, e.Message);
        }
        return Register(file, source);
    }

    /// <summary>Adds a validated file to the loaded bundles unless one of its name is loaded.</summary>
    internal static (Bundle? Bundle, string Error) Register(BundleFile file, string? source)
    {
        var bundle = new Bundle(file);
        if (Loaded.TryAdd(bundle))
            return (bundle, string.Empty);
        var from = string.IsNullOrEmpty(source) ? string.Empty : $" ({source})";
        return (null, $"Bundle '{file.Name}'{from} cannot be loaded: a bundle of that name is already loaded.");
    }

    /// <summary>The loaded bundles; read from worker threads while assets resolve references.</summary>
    private sealed class LoadedBundles
    {
        private readonly object _gate = new();
        private readonly List<Bundle> _bundles = new();
        private Bundle[] _snapshot = [];
        private bool _resetHooked;

        public Bundle[] Snapshot() => Volatile.Read(ref _snapshot);

        public bool TryAdd(Bundle bundle)
        {
            lock (_gate)
            {
                if (_bundles.Any(b => b.Name == bundle.Name))
                    return false;
                _bundles.Add(bundle);
                _snapshot = _bundles.ToArray();
                if (!_resetHooked)
                {
                    _resetHooked = true;
                    Engine.AddSystem(new ResetHook());
                }
                return true;
            }
        }

        public void Remove(Bundle bundle)
        {
            lock (_gate)
            {
                if (_bundles.Remove(bundle))
                    _snapshot = _bundles.ToArray();
            }
        }
    }

    /// <summary>An engine reset (tests, full restart) unloads every bundle with its assets.</summary>
    private sealed class ResetHook : EngineSystem
    {
        protected internal override void OnEngineReset() => UnloadAll(true);
    }
}
