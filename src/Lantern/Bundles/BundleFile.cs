namespace Lantern.Bundles;

/// <summary>A validated bundle file: its name, its entry table and its bytes. Made by <see cref="BundleReader"/>.</summary>
public sealed class BundleFile
{
    private readonly byte[] _bytes;
    private readonly int _dataStart;
    private readonly List<BundleEntry> _entries;
    // Entry index by asset path: a bundle keeps what it built from an entry by the same index.
    private readonly Dictionary<string, int> _byPath;

    internal BundleFile(string name, byte[] bytes, int dataStart, List<BundleEntry> entries, Dictionary<string, int> byPath)
    {
        Name = name;
        _bytes = bytes;
        _dataStart = dataStart;
        _entries = entries;
        _byPath = byPath;
    }

    /// <summary>The bundle's name as written.</summary>
    public string Name { get; }

    /// <summary>The entries in file order.</summary>
    public IReadOnlyList<BundleEntry> Entries => _entries;

    /// <summary>The entry stored under <paramref name="assetPath"/>, if any.</summary>
    public bool TryGetEntry(string assetPath, out BundleEntry entry)
    {
        var found = TryGetIndex(assetPath, out var index);
        entry = found ? _entries[index] : default;
        return found;
    }

    /// <summary>The place in <see cref="Entries"/> of the entry stored under <paramref name="assetPath"/>, if any.</summary>
    internal bool TryGetIndex(string assetPath, out int index) => _byPath.TryGetValue(assetPath, out index);

    /// <summary>The entry at a place of <see cref="Entries"/>.</summary>
    internal BundleEntry EntryAt(int index) => _entries[index];

    /// <summary>The stored data of an entry of this file.</summary>
    public ReadOnlyMemory<byte> GetData(BundleEntry entry) => new(_bytes, _dataStart + entry.Offset, entry.Length);
}
