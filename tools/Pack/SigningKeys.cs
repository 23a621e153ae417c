using System.Security.Cryptography;

namespace Pack;

/// <summary>
/// ECDSA P-256 keys that sign the stored (encrypted) hot assembly. Private keys are PKCS#8 PEM files
/// kept outside the repository; the development key lives in the user's data folder and is made on
/// first use. Signatures are in the client's form (<see cref="Varnock.Core.HotAssemblySignature"/>).
/// </summary>
public static class SigningKeys
{
    /// <summary>
    /// The development key's place below a user data folder: a folder of its own (owner only), apart from
    /// the game's data folder of downloads, settings and logs.
    /// </summary>
    public static string DevelopmentKeyPath(string userDataFolder) =>
        Path.Combine(userDataFolder, "Lantern.Pack.keys", "development-signing-key.pem");

    // Where earlier builds kept it: inside the game's own data folder.
    private static string EarlierDevelopmentKeyPath(string userDataFolder) =>
        Path.Combine(userDataFolder, "Lantern", "Pack", "development-signing-key.pem");

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The user's data folder, where the development key is kept.</summary>
    public static string UserDataFolder()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return folder.Length > 0
            ? folder
            : throw new PackException("No user data folder is known (HOME is not set), so no development signing key can be kept; give \"signingKey\".");
    }

    /// <summary>Makes a new P-256 key at <paramref name="path"/>, readable by its owner only; never overwrites.</summary>
    public static void Generate(string path)
    {
        if (File.Exists(path))
            throw new PackException($"The signing key '{path}' exists already; it is not replaced.");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options);
        writer.Write(key.ExportPkcs8PrivateKeyPem());
    }

    /// <summary>Reads a private P-256 key from a PEM file.</summary>
    public static ECDsa Load(string path)
    {
        if (!File.Exists(path))
            throw new PackException($"The signing key '{path}' does not exist.");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            var parameters = key.ExportParameters(includePrivateParameters: true);
            if (parameters.Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new PackException($"The signing key '{path}' is not a P-256 key.");
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new PackException($"The signing key '{path}' is not a readable private key in PEM: {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>The key for a build: the configured file, else the development key (made when missing).</summary>
    public static ECDsa ForBuild(string? configuredPath, string userDataFolder)
    {
        if (configuredPath is not null)
            return Load(configuredPath);
        var development = DevelopmentKeyPath(userDataFolder);
        var folder = Path.GetDirectoryName(development)!;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
            File.SetUnixFileMode(folder, OwnerOnlyFolder);
        }
        var earlier = EarlierDevelopmentKeyPath(userDataFolder);
        if (!File.Exists(development) && File.Exists(earlier))
            File.Move(earlier, development);
        if (!File.Exists(development))
            Generate(development);
        return Load(development);
    }

    /// <summary>The signature asset of the stored assembly as resource <paramref name="version"/> of <paramref name="packageName"/>.</summary>
    public static byte[] Sign(ECDsa key, string packageName, int version, byte[] storedBytes) =>
        Varnock.Core.HotAssemblySignature.Sign(key, packageName, version, storedBytes);

    /// <summary>The public half as a SubjectPublicKeyInfo PEM text.</summary>
    public static string PublicKeyPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem() + "\n";
}
