using System.Security.Cryptography;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Startup;

/// <summary>
/// The hot assembly where the loader looks for it: plain development files below a working folder,
/// and a main package with the encrypted assembly, its signature and symbols, made with the real writers.
/// </summary>
internal static class HotAssemblyFiles
{
    public const string Key = "0123456789abcdef";

    /// <summary>Writes the development assembly (and symbols) below <paramref name="workingFolder"/>.</summary>
    public static void WriteDevelopment(string workingFolder, byte[] assembly, byte[]? symbols = null)
    {
        var dll = Path.Combine(workingFolder, DllMgr.GetDllInEditorPath(InitVarnock.DllName));
        Directory.CreateDirectory(Path.GetDirectoryName(dll)!);
        File.WriteAllBytes(dll, assembly);
        if (symbols is not null)
            File.WriteAllBytes(Path.Combine(workingFolder, DllMgr.GetPdbInEditorPath(InitVarnock.DllName)), symbols);
    }

    /// <summary>
    /// A main package holding the assembly encrypted with <paramref name="key"/>, its signature by
    /// <paramref name="signer"/> (none when null) and the symbols when given.
    /// </summary>
    public static void WritePackage(HarborWorld world, byte[] assembly, string key = Key, ECDsa? signer = null, byte[]? symbols = null, byte[]? signature = null)
    {
        var stored = CryptoMgr.AesEncrypt(assembly, key)!;
        var assets = new List<(string, byte[])> { (DllMgr.GetDllInRuntimePath(InitVarnock.DllName), stored) };
        signature ??= signer?.SignData(stored, HashAlgorithmName.SHA256);
        if (signature is not null)
            assets.Add((DllMgr.GetSignatureInRuntimePath(InitVarnock.DllName), signature));
        if (symbols is not null)
            assets.Add((DllMgr.GetPdbInRuntimePath(InitVarnock.DllName), symbols));
        // One bundle per asset entry, as the package index has it.
        var package = world.Package().Index(string.Join("\n", assets.Select((a, i) => $"<{a.Item1}|dll{i}.bundle>")));
        for (var i = 0; i < assets.Count; i++)
            package.Bytes($"dll{i}.bundle", assets[i]);
    }

    public static ECDsa NewSigner() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string PublicPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem();
}
