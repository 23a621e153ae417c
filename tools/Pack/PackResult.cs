using System.Globalization;

namespace Pack;

/// <summary>The outcome of a build: per-package figures and where things were written.</summary>
public sealed class PackResult
{
    public PackResult(IReadOnlyList<PackageSummary> packages, string packagedFolder, string storeFolder, IReadOnlyList<string> publicKeyFiles)
    {
        Packages = packages;
        PackagedFolder = packagedFolder;
        StoreFolder = storeFolder;
        PublicKeyFiles = publicKeyFiles;
    }

    public IReadOnlyList<PackageSummary> Packages { get; }

    public string PackagedFolder { get; }

    public string StoreFolder { get; }

    /// <summary>The public keys (PEM) that verify the signed hot assemblies.</summary>
    public IReadOnlyList<string> PublicKeyFiles { get; }

    public int Bundles => Packages.Sum(p => p.Bundles);

    public long Bytes => Packages.Sum(p => p.Bytes);

    /// <summary>The lines printed at the end of a build.</summary>
    public string Summary()
    {
        var lines = Packages.Select(p => string.Format(CultureInfo.InvariantCulture,
            "  {0} v{1}: {2} bundles, {3:N0} bytes", p.Name, p.Version, p.Bundles, p.Bytes)).ToList();
        lines.Insert(0, string.Format(CultureInfo.InvariantCulture,
            "Packed {0} package(s), {1} bundles, {2:N0} bytes", Packages.Count, Bundles, Bytes));
        lines.Add($"  packaged: {PackagedFolder}");
        lines.Add($"  store:    {StoreFolder}");
        lines.AddRange(PublicKeyFiles.Select(k => $"  public key: {k}"));
        return string.Join('\n', lines);
    }
}
