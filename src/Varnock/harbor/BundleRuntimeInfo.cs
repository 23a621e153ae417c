using Lantern.Assets;
using Lantern.Bundles;

namespace Harbor;

/// <summary>
/// The run-time record of one initialised package: its index tables, its live handles, its key and
/// its shader bundle. Its load operations are those of <see cref="AssetComponent"/> bound to this package.
/// </summary>
public sealed class BundleRuntimeInfo
{
    /// <summary>Creates an empty record; a key that is null or empty means the package is not scrambled.</summary>
    public BundleRuntimeInfo(string bundlePackageName, string? secretKey = null)
    {
        BundlePackageName = bundlePackageName;
        if (!string.IsNullOrEmpty(secretKey))
        {
            SecretKey = secretKey.ToCharArray();
            Encrypt = true;
        }
    }

    private readonly Dictionary<string, LoadFile> _files = new();
    private readonly Dictionary<string, LoadDepend> _depends = new();
    private readonly Dictionary<string, LoadGroup> _groups = new();
    private readonly List<string> _groupKeys = new();
    // What the index gave each asset path a handle was made for; dropped whenever the index grows.
    private readonly Dictionary<string, AssetResolution> _resolutions = new();

    /// <summary>"FileLogs.txt" entries by asset path.</summary>
    public IReadOnlyDictionary<string, LoadFile> LoadFileDic => _files;

    /// <summary>"DependLogs.txt" entries by key.</summary>
    public IReadOnlyDictionary<string, LoadDepend> LoadDependDic => _depends;

    /// <summary>"GroupLogs.txt" entries by group key.</summary>
    public IReadOnlyDictionary<string, LoadGroup> LoadGroupDic => _groups;

    /// <summary>Group keys in file order; an asset path is matched against them in this order.</summary>
    public IReadOnlyList<string> LoadGroupDicKey => _groupKeys;

    /// <summary>The manager's own handles by asset path.</summary>
    public Dictionary<string, LoadHandler> AllAssetLoadHandler { get; } = new();

    /// <summary>Every live asset or scene handle of the package by id, walked in registration order.</summary>
    public HandleTable UnLoadHandler { get; } = new();

    public string BundlePackageName { get; }

    /// <summary>True when the package's bundle files are stored scrambled with <see cref="SecretKey"/>.</summary>
    public bool Encrypt { get; }

    /// <summary>The package key's characters; null when the package is not scrambled.</summary>
    public char[]? SecretKey { get; }

    /// <summary>The package's shader bundle, or null when it has none.</summary>
    public Bundle? Shader { get; internal set; }

    /// <summary>Adds a "FileLogs.txt" entry.</summary>
    internal void AddFile(LoadFile file)
    {
        _files.Add(file.FilePath, file);
        _resolutions.Clear();
    }

    /// <summary>Adds a "DependLogs.txt" entry.</summary>
    internal void AddDepend(LoadDepend depend)
    {
        _depends.Add(depend.FilePath, depend);
        _resolutions.Clear();
    }

    /// <summary>Adds a "GroupLogs.txt" entry; its key is matched after those added before.</summary>
    internal void AddGroup(LoadGroup group)
    {
        _groups.Add(group.FilePath, group);
        _groupKeys.Add(group.FilePath);
        _resolutions.Clear();
    }

    /// <summary>The records found for <paramref name="assetPath"/> by an earlier handle, while the index has not changed since.</summary>
    internal bool TryGetResolution(string assetPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AssetResolution? resolution) =>
        _resolutions.TryGetValue(assetPath, out resolution);

    /// <summary>Keeps what the index gave <paramref name="assetPath"/>, for the next handle of that path.</summary>
    internal void Remember(string assetPath, AssetResolution resolution) => _resolutions[assetPath] = resolution;

    public Asset? Load(string assetPath) => AssetComponent.Load(assetPath, BundlePackageName);

    public Asset? Load(out LoadHandler? loadHandler, string assetPath, bool isPool = false) =>
        AssetComponent.Load(out loadHandler, assetPath, isPool, BundlePackageName);

    public T? Load<T>(string assetPath) where T : Asset => AssetComponent.Load<T>(assetPath, BundlePackageName);

    public T? Load<T>(out LoadHandler? loadHandler, string assetPath, bool isPool = false) where T : Asset =>
        AssetComponent.Load<T>(out loadHandler, assetPath, isPool, BundlePackageName);

    public Task<Asset?> LoadAsync(string assetPath) => AssetComponent.LoadAsync(assetPath, BundlePackageName);

    public Task<Asset?> LoadAsync(out LoadHandler? loadHandler, string assetPath, bool isPool = false) =>
        AssetComponent.LoadAsync(out loadHandler, assetPath, isPool, BundlePackageName);

    public Task<T?> LoadAsync<T>(string assetPath) where T : Asset => AssetComponent.LoadAsync<T>(assetPath, BundlePackageName);

    public Task<T?> LoadAsync<T>(out LoadHandler? loadHandler, string assetPath, bool isPool = false) where T : Asset =>
        AssetComponent.LoadAsync<T>(out loadHandler, assetPath, isPool, BundlePackageName);

    public LoadSceneHandler? LoadScene(string scenePath) => AssetComponent.LoadScene(scenePath, BundlePackageName);

    public Task<LoadSceneHandler?> LoadSceneAsync(string scenePath) => AssetComponent.LoadSceneAsync(scenePath, BundlePackageName);

    public Task LoadSceneAsync(out LoadSceneHandler? loadSceneHandler, string scenePath) =>
        AssetComponent.LoadSceneAsync(out loadSceneHandler, scenePath, BundlePackageName);

    public void UnLoadByPath(string assetPath) => AssetComponent.UnLoadByPath(assetPath, BundlePackageName);
}
