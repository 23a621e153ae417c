using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Harbor;

/// <summary>
/// The initialised packages by name: a dictionary that counts its changes, so a handle can keep the
/// package record it found while the table stays as it was instead of looking it up again.
/// </summary>
public sealed class PackageTable : IReadOnlyDictionary<string, BundleRuntimeInfo>
{
    private readonly Dictionary<string, BundleRuntimeInfo> _packages = new();

    /// <summary>Counts the changes: moves on whenever a package is added, replaced or removed.</summary>
    internal int Version { get; private set; }

    /// <summary>Number of initialised packages.</summary>
    public int Count => _packages.Count;

    /// <summary>The package names.</summary>
    public Dictionary<string, BundleRuntimeInfo>.KeyCollection Keys => _packages.Keys;

    /// <summary>The package records.</summary>
    public Dictionary<string, BundleRuntimeInfo>.ValueCollection Values => _packages.Values;

    /// <summary>The record of a package by name; setting one replaces the package.</summary>
    /// <exception cref="KeyNotFoundException">No package of that name is initialised.</exception>
    public BundleRuntimeInfo this[string key]
    {
        get => _packages.TryGetValue(key, out var info) ? info : throw new KeyNotFoundException($"Package \"{key}\" is not initialised");
        set
        {
            _packages[key] = value;
            Version++;
        }
    }

    /// <summary>The record of a package by name, when it is initialised.</summary>
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out BundleRuntimeInfo value) => _packages.TryGetValue(key, out value);

    public bool ContainsKey(string key) => _packages.ContainsKey(key);

    /// <summary>Adds a package's record.</summary>
    /// <exception cref="ArgumentException">A package of that name is there already.</exception>
    public void Add(string key, BundleRuntimeInfo value)
    {
        _packages.Add(key, value);
        Version++;
    }

    /// <summary>Removes a package's record; false when there was none.</summary>
    public bool Remove(string key)
    {
        if (!_packages.Remove(key))
            return false;
        Version++;
        return true;
    }

    /// <summary>Removes every package's record.</summary>
    public void Clear()
    {
        _packages.Clear();
        Version++;
    }

    /// <summary>The packages by name, without allocating.</summary>
    public Dictionary<string, BundleRuntimeInfo>.Enumerator GetEnumerator() => _packages.GetEnumerator();

    IEnumerable<string> IReadOnlyDictionary<string, BundleRuntimeInfo>.Keys => _packages.Keys;

    IEnumerable<BundleRuntimeInfo> IReadOnlyDictionary<string, BundleRuntimeInfo>.Values => _packages.Values;

    IEnumerator<KeyValuePair<string, BundleRuntimeInfo>> IEnumerable<KeyValuePair<string, BundleRuntimeInfo>>.GetEnumerator() => _packages.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _packages.GetEnumerator();
}
