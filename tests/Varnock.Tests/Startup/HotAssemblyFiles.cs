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
    /// A main package at resource <paramref name="version"/> holding the assembly encrypted with
    /// <paramref name="key"/>, its signature by <paramref name="signer"/> for that version (none when null;
    /// <paramref name="signature"/> instead when given) and the symbols when given.
    /// </summary>
    public static void WritePackage(HarborWorld world, byte[] assembly, string key = Key, ECDsa? signer = null, byte[]? symbols = null,
        byte[]? signature = null, int version = 1)
    {
        var stored = Stored(assembly, key);
        var assets = new List<(string, byte[])> { (DllMgr.GetDllInRuntimePath(InitVarnock.DllName), stored) };
        signature ??= signer is null ? null : HotAssemblySignature.Sign(signer, "Main", version, stored);
        if (signature is not null)
            assets.Add((DllMgr.GetSignatureInRuntimePath(InitVarnock.DllName), signature));
        if (symbols is not null)
            assets.Add((DllMgr.GetPdbInRuntimePath(InitVarnock.DllName), symbols));
        // One bundle per asset entry, as the package index has it.
        var package = world.Package().Index(string.Join("\n", assets.Select((a, i) => $"<{a.Item1}|dll{i}.bundle>")));
        for (var i = 0; i < assets.Count; i++)
            package.Bytes($"dll{i}.bundle", assets[i]);
        package.Write("VersionLogs.txt", $"2026-12-25 00:00:00|{version}|False\n");
    }

    /// <summary>The bytes of <paramref name="assembly"/> as the package stores them.</summary>
    public static byte[] Stored(byte[] assembly, string key = Key) => CryptoMgr.AesEncrypt(assembly, key)!;

    public static ECDsa NewSigner() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string PublicPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem();
}
