/*
 * Checks where DllMgr looks for the hot assembly, its symbols and its signature, and what it
 * reports when they are absent. Development files are found relative to the current directory,
 * which the constructor moves to a temporary folder and Dispose moves back; packaged files come
 * from a HarborWorld filled by HotAssemblyFiles. The current directory and AssetLoadMode are
 * shared by the whole process, so code running at the same time would see these changes.
 */
using Harbor;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Startup;

public sealed class DllMgrTests : StartupTest
{
    private readonly TempDir _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder from before the
    /// switch.
    /// </summary>
    private readonly string _workingFolder = Directory.GetCurrentDirectory();

    public DllMgrTests() => Directory.SetCurrentDirectory(_folder.Path);

    public override void Dispose()
    {
        // Has to come before the folder is deleted, because Windows does not delete a directory
        // that is a process's current one.
        Directory.SetCurrentDirectory(_workingFolder);
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// An ending is left off only when the name already has that very one. "Game.dll" stays as it
    /// is for the editor assembly, but gets ".bytes" for the runtime one and ".pdb" for its
    /// symbols.
    /// </summary>
    [Theory]
    [InlineData("HotUpdateScripts", "Assets/HotUpdateResources/Dll/Hidden~/HotUpdateScripts.dll", "Assets/HotUpdateResources/Dll/HotUpdateScripts.bytes",
        "Assets/HotUpdateResources/Dll/Hidden~/HotUpdateScripts.pdb", "Assets/HotUpdateResources/Dll/HotUpdateScripts.pdb.bytes")]
    [InlineData("Game.dll", "Assets/HotUpdateResources/Dll/Hidden~/Game.dll", "Assets/HotUpdateResources/Dll/Game.dll.bytes",
        "Assets/HotUpdateResources/Dll/Hidden~/Game.dll.pdb", "Assets/HotUpdateResources/Dll/Game.dll.pdb.bytes")]
    [InlineData("Game.bytes", "Assets/HotUpdateResources/Dll/Hidden~/Game.bytes.dll", "Assets/HotUpdateResources/Dll/Game.bytes",
        "Assets/HotUpdateResources/Dll/Hidden~/Game.bytes.pdb", "Assets/HotUpdateResources/Dll/Game.bytes.pdb.bytes")]
    [InlineData("Game.pdb", "Assets/HotUpdateResources/Dll/Hidden~/Game.pdb.dll", "Assets/HotUpdateResources/Dll/Game.pdb.bytes",
        "Assets/HotUpdateResources/Dll/Hidden~/Game.pdb", "Assets/HotUpdateResources/Dll/Game.pdb.bytes")]
    public void Paths_append_their_ending_unless_the_name_has_it(string name, string editorDll, string runtimeDll, string editorPdb, string runtimePdb)
    {
        Assert.Equal(editorDll, DllMgr.GetDllInEditorPath(name));
        Assert.Equal(runtimeDll, DllMgr.GetDllInRuntimePath(name));
        Assert.Equal(editorPdb, DllMgr.GetPdbInEditorPath(name));
        Assert.Equal(runtimePdb, DllMgr.GetPdbInRuntimePath(name));
        Assert.Equal("Assets/HotUpdateResources/Dll/HotUpdateScripts.sig.bytes", DllMgr.GetSignatureInRuntimePath("HotUpdateScripts"));
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    [InlineData(120, false)]
    public void A_development_symbol_file_counts_only_when_written_less_than_30_seconds_before_the_assembly(int secondsOlder, bool accepted)
    {
        HotAssemblyFiles.WriteDevelopment(_folder.Path, [1, 2, 3], [4, 5]);
        var dll = DllMgr.GetDllInEditorPath("HotUpdateScripts");
        // Sets the symbol file's time relative to the assembly's, so the result does not depend on
        // how fast the two were written. At 29 seconds older it is accepted, at exactly 30 it is
        // refused.
        File.SetLastWriteTimeUtc(DllMgr.GetPdbInEditorPath("HotUpdateScripts"), File.GetLastWriteTimeUtc(dll).AddSeconds(-secondsOlder));

        if (accepted)
            Assert.Equal([4, 5], DllMgr.GetPdbBytes("HotUpdateScripts", editor: true));
        else
            Assert.Equal("Pdb is invalid", Assert.Throws<InvalidOperationException>(() => DllMgr.GetPdbBytes("HotUpdateScripts", editor: true)).Message);
    }

    [Fact]
    public void Development_files_are_read_from_the_working_folder_and_their_absence_is_reported()
    {
        // Absent development symbols give the same message as outdated ones.
        Assert.Equal("Pdb is invalid", Assert.Throws<InvalidOperationException>(() => DllMgr.GetPdbBytes("HotUpdateScripts", editor: true)).Message);
        // Reading the assembly from the working folder needs this mode. It is static, so the
        // finally block puts Local back even when an assertion fails.
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Develop;
        try
        {
            var missing = Assert.Throws<FileNotFoundException>(() => DllMgr.GetDllBytes("HotUpdateScripts", editor: true));
            // The message names the runtime path, although the development file is looked for
            // under "Hidden~".
            Assert.Equal("DLL not found in: Assets/HotUpdateResources/Dll/HotUpdateScripts.bytes", missing.Message);

            HotAssemblyFiles.WriteDevelopment(_folder.Path, [1, 2, 3]);
            Assert.Equal([1, 2, 3], DllMgr.GetDllBytes("HotUpdateScripts", editor: true));
        }
        finally
        {
            AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        }
    }

    [Fact]
    public void Packaged_files_are_the_default_packages_assets()
    {
        using var world = new HarborWorld(AssetLoadMode.Local);
        using var signer = HotAssemblyFiles.NewSigner();
        HotAssemblyFiles.WritePackage(world, [9, 8, 7], signer: signer, symbols: [6, 5]);
        Assert.True(world.Init());

        var stored = DllMgr.GetDllBytes("HotUpdateScripts", editor: false);

        // GetDllBytes returns the assembly as stored, still encrypted, and leaves decryption to
        // the caller. The symbols are packaged unencrypted and compare directly.
        Assert.Equal([9, 8, 7], CryptoMgr.AesDecrypt(stored, HotAssemblyFiles.Key));
        Assert.Equal([6, 5], DllMgr.GetPdbBytes("HotUpdateScripts", editor: false));
        Assert.Equal(HotAssemblySignature.Length, DllMgr.GetSignatureBytes("HotUpdateScripts")!.Length);
        Assert.Equal("Pdb not found in: Assets/HotUpdateResources/Dll/Other.pdb.bytes",
            Assert.Throws<FileNotFoundException>(() => DllMgr.GetPdbBytes("Other", editor: false)).Message);
        // Under the Local mode the editor flag does not lead to the development files, so the
        // lookup ends with the same kind of error as in a build.
        Assert.Equal("DLL not found in: Assets/HotUpdateResources/Dll/Other.bytes",
            Assert.Throws<FileNotFoundException>(() => DllMgr.GetDllBytes("Other", editor: true)).Message);
        // A missing signature gives null where the assembly and symbols throw;
        // HotAssemblySignature.Verify turns that null into its own refusal.
        Assert.Null(DllMgr.GetSignatureBytes("Other"));
    }

    /// <summary>
    /// The lengths lie on both sides of 16, with 15 and 17 as the nearest misses.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fifteen chars!!")]
    [InlineData("seventeen chars!!")]
    public void Simulated_encryption_needs_a_16_character_key(string key)
    {
        var bytes = new byte[] { 1, 2, 3 };

        var error = Assert.Throws<InvalidOperationException>(() => DllMgr.SimulateEncryption(ref bytes, key));

        Assert.Equal("key to encrypt has to be length of 16", error.Message);
        // The key is checked before the array is touched, so a refused call leaves the caller's
        // bytes as they were.
        Assert.Equal([1, 2, 3], bytes);
    }

    [Fact]
    public void Simulated_encryption_gives_the_packaged_form()
    {
        var bytes = new byte[] { 1, 2, 3 };

        // The ref parameter is replaced by a new, longer array: three bytes become one padded
        // block of 16.
        DllMgr.SimulateEncryption(ref bytes, HotAssemblyFiles.Key);

        Assert.Equal(CryptoMgr.AesEncrypt([1, 2, 3], HotAssemblyFiles.Key), bytes);
    }
}
