namespace Lantern.Bundles;

/// <summary>A validated bundle file: its name, its entry table and its bytes. Made by <see cref="BundleReader"/>.</summary>
public sealed class BundleFile
{
    private readonly byte[] _bytes;
    private readonly int _dataStart;
    private readonly Dictionary<string, BundleEntry> _byPath;

    internal BundleFile(string name, byte[] bytes, int dataStart, List<BundleEntry> entries, Dictionary<string, BundleEntry> byPath)
    {
        Name = name;
        _bytes = bytes;
        _dataStart = dataStart;
        Entries = entries;
        _byPath = byPath;
    }

    /// <summary>The bundle's name as written.</summary>
    public string Name { get; }

    /// <summary>The entries in file order.</summary>
    public IReadOnlyList<BundleEntry> Entries { get; }

    /// <summary>The entry stored under <paramref name="assetPath"/>, if any.</summary>
    public bool TryGetEntry(string assetPath, out BundleEntry entry) => _byPath.TryGetValue(assetPath, out entry);

    /// <summary>The stored data of an entry of this file.</summary>
    public ReadOnlyMemory<byte> GetData(BundleEntry entry) => new(_bytes, _dataStart + entry.Offset, entry.Length);
}
