using Pack;

namespace EndToEnd.Tests;

/// <summary>
/// A store folder made by the real pack tool from generated content: a package "Main" of small
/// and large data files (random bytes, seeded), one bundle each. Nothing is shipped in the packaged
/// folder, so a client starts with everything to download.
/// </summary>
internal sealed class PackedStore : IDisposable
{
    public PackedStore(int smallFiles, int smallSize, int largeFiles, int largeSize, int seed = 1)
    {
        Root = Directory.CreateTempSubdirectory("packed-store-").FullName;
        var random = new Random(seed);
        var content = Path.Combine(Root, "content", "Data");
        Directory.CreateDirectory(content);
        for (var i = 0; i < smallFiles + largeFiles; i++)
        {
            var bytes = new byte[i < smallFiles ? smallSize : largeSize];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(content, $"{(i < smallFiles ? "small" : "large")}{i:0000}.bytes"), bytes);
        }
        var config = new PackConfig
        {
            BaseFolder = Root,
            Packaged = Path.Combine(Root, "packaged"),
            Store = Path.Combine(Root, "store"),
            Packages =
            {
                new PackageConfig { Name = "Main", Sources = { new SourceConfig { Path = "Data", Asset = "Assets/HotUpdateResources/Data" } } },
            },
        };
        Packer.Run(config, new PackOptions { ResourceVersion = 1, UserDataFolder = Path.Combine(Root, "user") });
        Directory.CreateDirectory(EmptyPackaged);
    }

    public string Root { get; }

    /// <summary>The folder to serve: the package folders lie under its "BundleData".</summary>
    public string Folder => Path.Combine(Root, "store");

    public string PackageFolder => Path.Combine(Folder, "BundleData", "Main");

    /// <summary>A packaged folder with no packages in it.</summary>
    public string EmptyPackaged => Path.Combine(Root, "nothing-shipped");

    /// <summary>The version log's bundles: name → (size, CRC).</summary>
    public Dictionary<string, (long Size, uint Crc)> Bundles() =>
        File.ReadAllText(Path.Combine(PackageFolder, "VersionLogs.txt")).Split('\n').Skip(1)
            .Where(l => l.Length > 0).Select(l => l.Split('|'))
            .ToDictionary(f => f[0], f => (long.Parse(f[1]), uint.Parse(f[2])));

    /// <summary>Bundles of the version log that are missing in <paramref name="packageFolder"/> or differ from it.</summary>
    public List<string> Mismatches(string packageFolder) =>
        Bundles().Where(b =>
        {
            var path = Path.Combine(packageFolder, b.Key);
            if (!File.Exists(path))
                return true;
            var bytes = File.ReadAllBytes(path);
            return bytes.Length != b.Value.Size || Harbor.VerifyHelper.GetCRC32(bytes) != b.Value.Crc;
        }).Select(b => b.Key).ToList();

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
