using System.Text;
using Harbor;
using Pack;
using Store;

namespace Varnock.Tests.Harbor;

/// <summary>
/// A package "Main" of text assets (one bundle each), packed by the real pack tool and served by the
/// real store on loopback, over a <see cref="HarborWorld"/>. The first pack also ships the package
/// (its packaged folder); later packs change only the store, as a release does.
/// </summary>
internal sealed class UpdateStore : IDisposable
{
    public const string Package = "Main";
    public const string AssetRoot = "Assets/HotUpdateResources/Data/";

    private readonly HarborWorld _world;
    private readonly TempDir _root = new();
    private readonly PackageConfig _package;
    private readonly PackConfig _config;
    private int _version;

    public UpdateStore(HarborWorld world, PackageKind? type = null)
    {
        _world = world;
        _package = new PackageConfig
        {
            Name = Package,
            Type = type,
            Sources = { new SourceConfig { Path = "Data", Asset = AssetRoot.TrimEnd('/') } },
        };
        _config = new PackConfig
        {
            BaseFolder = _root.Path,
            Packaged = world.Packaged,
            Store = Path.Combine(_root.Path, "store"),
            Packages = { _package },
        };
        Server = StoreServer.Start(CreateStoreFolder());
        AssetComponentConfig.BundleServerUrl = PackageServerUrl;
        AssetComponentConfig.DownLoadIdleTimeout = 5f;
    }

    public StoreServer Server { get; }

    /// <summary>The address the package folders lie under.</summary>
    public string PackageServerUrl => Server.BaseUrl + "BundleData/";

    /// <summary>The store's copy of the package.</summary>
    public string StorePackage => Path.Combine(_config.Store, "BundleData", Package);

    public string ContentFile(string name) => Path.Combine(_root.Path, "content", "Data", name);

    /// <summary>Writes (or replaces) a content file of the package.</summary>
    public UpdateStore Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    public UpdateStore Write(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ContentFile(name))!);
        File.WriteAllBytes(ContentFile(name), bytes);
        return this;
    }

    public UpdateStore Delete(string name)
    {
        File.Delete(ContentFile(name));
        return this;
    }

    /// <summary>Sets the app version and message the next pack writes into the store's version file.</summary>
    public UpdateStore App(string version, string message)
    {
        _config.AppVersion = version;
        _config.UpdateMessage = message;
        return this;
    }

    /// <summary>Packs the next version; the first also goes into the packaged folder, later ones only to the store.</summary>
    public UpdateStore Pack()
    {
        _version++;
        _config.Packaged = _version == 1 ? _world.Packaged : Path.Combine(_root.Path, "unshipped");
        Packer.Run(_config, new PackOptions
        {
            ResourceVersion = _version,
            BuildTime = new DateTime(2026, 12, 24, 20, 0, _version),
            UserDataFolder = Path.Combine(_root.Path, "user"),
        });
        return this;
    }

    /// <summary>The bundle file name the store's version log gives the asset made from a content file.</summary>
    public string BundleOf(string name)
    {
        var fileLogs = File.ReadAllText(Path.Combine(StorePackage, "FileLogs.txt"));
        var entry = fileLogs.Split('<', '>').First(e => e.StartsWith(AssetRoot + name + "|", StringComparison.Ordinal));
        return entry.Split('|')[1];
    }

    /// <summary>The bundle lines of the store's version log: name → (size, CRC).</summary>
    public Dictionary<string, (long Size, uint Crc)> StoreBundles() =>
        File.ReadAllText(Path.Combine(StorePackage, "VersionLogs.txt")).Split('\n').Skip(1)
            .Where(l => l.Length > 0).Select(l => l.Split('|'))
            .ToDictionary(f => f[0], f => (long.Parse(f[1]), uint.Parse(f[2])));

    public string Downloaded(string fileName) => Path.Combine(_world.Persistent, Package, fileName);

    public UpdateBundleDataInfo Check(bool checkFiles = false) =>
        _world.Await(AssetComponent.CheckAllBundlePackageUpdate(new() { [Package] = checkFiles }));

    /// <summary>Checks and downloads; returns the record.</summary>
    public UpdateBundleDataInfo Update(bool checkFiles = false)
    {
        var info = Check(checkFiles);
        _world.Await(AssetComponent.DownLoadUpdate(info));
        return info;
    }

    public void Dispose()
    {
        Server.Dispose();
        AssetComponentConfig.BundleServerUrl = AssetComponentConfig.DefaultBundleServerUrl;
        AssetComponentConfig.DownLoadIdleTimeout = 30f;
        DiskSpace.AvailableBytes = DiskSpace.Measure;
        _root.Dispose();
    }

    private string CreateStoreFolder()
    {
        Directory.CreateDirectory(_config.Store);
        return _config.Store;
    }
}
