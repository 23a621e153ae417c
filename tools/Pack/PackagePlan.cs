namespace Pack;

/// <summary>A package ready to be written: its configuration, bundles and, with a hot assembly, the public key.</summary>
public sealed record PackagePlan(PackageConfig Package, IReadOnlyList<PlannedBundle> Bundles, string? PublicKeyPem);
