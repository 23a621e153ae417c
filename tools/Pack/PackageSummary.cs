namespace Pack;

/// <summary>What the build wrote for one package.</summary>
/// <param name="Name">The package name.</param>
/// <param name="Version">Its resource version.</param>
/// <param name="Bundles">Bundle files written, the shader bundle included.</param>
/// <param name="Bytes">Their stored size in bytes.</param>
public sealed record PackageSummary(string Name, int Version, int Bundles, long Bytes);
