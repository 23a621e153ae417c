namespace Pack;

/// <summary>
/// The assets the hot assembly becomes in its package: the encrypted assembly, its plain symbols when
/// wanted, and the signature over the encrypted bytes as they are stored and the package's resource version.
/// </summary>
public static class HotAssemblyAssets
{
    public const string Folder = "Assets/HotUpdateResources/Dll/";

    public static string AssemblyPath(string name) => Folder + name + ".bytes";

    public static string SymbolsPath(string name) => Folder + name + ".pdb.bytes";

    public static string SignaturePath(string name) => Folder + name + ".sig.bytes";

    /// <summary>The assets, signed for resource <paramref name="version"/>, and the public key (PEM) that verifies the signature.</summary>
    public static (List<PackAsset> Assets, string PublicKeyPem) Create(PackConfig config, PackageConfig package,
        HotAssemblyConfig hot, string userDataFolder, int version)
    {
        var what = $"Package '{package.Name}': the hot assembly key";
        HotAssemblyCrypto.CheckKey(hot.Key, what);
        if (hot.Dll.Length == 0)
            throw new PackException($"Package '{package.Name}': the hot assembly needs \"dll\".");
        var dll = config.Resolve(hot.Dll);
        var name = Path.GetFileNameWithoutExtension(dll);
        var stored = HotAssemblyCrypto.Encrypt(ReadFile(dll, "hot assembly"), hot.Key);
        using var key = SigningKeys.ForBuild(hot.SigningKey is null ? null : config.Resolve(hot.SigningKey), userDataFolder);
        var assets = new List<PackAsset>
        {
            PackAsset.FromBytes(AssemblyPath(name), stored),
            PackAsset.FromBytes(SignaturePath(name), SigningKeys.Sign(key, package.Name, version, stored)),
        };
        if (hot.Symbols)
            assets.Add(PackAsset.FromBytes(SymbolsPath(name), ReadFile(Path.ChangeExtension(dll, ".pdb"), "hot assembly's symbol file")));
        return (assets, SigningKeys.PublicKeyPem(key));
    }

    private static byte[] ReadFile(string path, string what)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"Cannot read the {what} '{path}': {e.Message}", e);
        }
    }
}
