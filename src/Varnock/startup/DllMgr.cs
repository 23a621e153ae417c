using Lantern.Assets;

namespace Varnock.Core;

/// <summary>
/// Where the hot assembly and its symbols are found: in development, plain files below the working
/// folder; otherwise assets of the default package (the assembly encrypted, the symbols plain).
/// </summary>
public static class DllMgr
{
    private const string EditorFolder = "Assets/HotUpdateResources/Dll/Hidden~/";
    private const string RuntimeFolder = "Assets/HotUpdateResources/Dll/";
    private const string DllExtension = ".dll";
    private const string PdbExtension = ".pdb";
    private const string BytesExtension = ".bytes";
    private const string SignatureExtension = ".sig";
    private const int KeyLength = 16;

    // A development symbol file written this long before its assembly belongs to an older build.
    private static readonly TimeSpan FreshSymbols = TimeSpan.FromSeconds(30);

    /// <summary>The development assembly file: "Assets/HotUpdateResources/Dll/Hidden~/" + name (+ ".dll").</summary>
    public static string GetDllInEditorPath(string name) => EditorFolder + WithEnding(name, DllExtension);

    /// <summary>The packaged assembly asset: "Assets/HotUpdateResources/Dll/" + name (+ ".bytes").</summary>
    public static string GetDllInRuntimePath(string name) => RuntimeFolder + WithEnding(name, BytesExtension);

    /// <summary>The development symbol file: "Assets/HotUpdateResources/Dll/Hidden~/" + name (+ ".pdb").</summary>
    public static string GetPdbInEditorPath(string name) => EditorFolder + WithEnding(name, PdbExtension);

    /// <summary>The packaged symbol asset: "Assets/HotUpdateResources/Dll/" + name (+ ".pdb") (+ ".bytes").</summary>
    public static string GetPdbInRuntimePath(string name) => RuntimeFolder + WithEnding(WithEnding(name, PdbExtension), BytesExtension);

    /// <summary>The packaged signature asset of the assembly: "Assets/HotUpdateResources/Dll/" + name + ".sig.bytes".</summary>
    public static string GetSignatureInRuntimePath(string name) => RuntimeFolder + name + SignatureExtension + BytesExtension;

    /// <summary>The packaged signature's bytes, or null when the default package has none.</summary>
    public static byte[]? GetSignatureBytes(string name) => PackagedBytes(GetSignatureInRuntimePath(name));

    /// <summary>
    /// The assembly's bytes: with <paramref name="editor"/> the development file when it exists, else the
    /// text asset of the default package (already encrypted).
    /// </summary>
    /// <exception cref="FileNotFoundException">Neither is there: "DLL not found in: " and the path tried last.</exception>
    public static byte[] GetDllBytes(string name, bool editor)
    {
        if (editor)
        {
            var file = GetDllInEditorPath(name);
            if (FileMgr.HasFile(file) && FileMgr.FileToByte(file) is { } bytes)
                return bytes;
        }
        var path = GetDllInRuntimePath(name);
        return PackagedBytes(path) ?? throw new FileNotFoundException("DLL not found in: " + path, path);
    }

    /// <summary>
    /// The symbol file's bytes: with <paramref name="editor"/> the development file, only when it was written
    /// less than 30 seconds before the development assembly; else the asset of the default package.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Pdb is invalid": the development file is missing or stale.</exception>
    /// <exception cref="FileNotFoundException">"Pdb not found in: " and the path: the asset is missing.</exception>
    public static byte[] GetPdbBytes(string name, bool editor)
    {
        if (editor)
        {
            var pdb = GetPdbInEditorPath(name);
            var dll = GetDllInEditorPath(name);
            if (FileMgr.HasFile(pdb) && FileMgr.HasFile(dll)
                && File.GetLastWriteTimeUtc(dll) - File.GetLastWriteTimeUtc(pdb) < FreshSymbols
                && FileMgr.FileToByte(pdb) is { } bytes)
                return bytes;
            throw new InvalidOperationException("Pdb is invalid");
        }
        var path = GetPdbInRuntimePath(name);
        return PackagedBytes(path) ?? throw new FileNotFoundException("Pdb not found in: " + path, path);
    }

    /// <summary>Encrypts a plain development assembly as the pack tool does, so both load the same way.</summary>
    /// <exception cref="InvalidOperationException">The key does not have 16 characters.</exception>
    public static void SimulateEncryption(ref byte[] source, string key)
    {
        if (key is not { Length: KeyLength })
            throw new InvalidOperationException("key to encrypt has to be length of 16");
        source = CryptoMgr.AesEncrypt(source, key)
            ?? throw new InvalidOperationException($"The development assembly could not be encrypted with the {KeyLength}-character key.");
    }

    private static byte[]? PackagedBytes(string path) =>
        (AssetMgr.Load(path, (string?)null) as TextAsset)?.Bytes;

    private static string WithEnding(string name, string ending) => name.EndsWith(ending, StringComparison.Ordinal) ? name : name + ending;
}
