/*
 * Runs InitVarnock.LoadHotUpdateCallback, which reads a hot assembly, verifies it when it is
 * packaged, loads it into a script domain and starts its game, and checks what ran, what was
 * logged and what the player was shown. A test takes a loader from Packaged, WithoutKey or
 * Development, may change its fields or the files behind it, and then calls the callback. The
 * outcome is read from static state: InitVarnock.Success and Appdomain, the last-run version in
 * Settings, and the refusal dialog or banner. Because that state outlives a test instance, the
 * constructor gives the settings a fresh store and Dispose puts the shared settings back.
 */
using System.Security.Cryptography;
using Harbor;
using Lantern;
using Lantern.IO;
using Lantern.Logging;
using Lantern.Scenes;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Helper;
using Varnock.Tests.Harbor;
using Log = Lantern.Logging.Log;

namespace Varnock.Tests.Startup;

public sealed class InitVarnockTests : StartupTest
{
    /// <summary>
    /// Ends with the line break on purpose: the reason or exception text follows directly, and
    /// several tests compare the joined string exactly.
    /// </summary>
    private const string LoadError = "加载热更DLL错误：\n";
    /// <summary>
    /// These two hints follow the load error when a load fails without symbols in use, or again
    /// after the retry without them; a refused signature or version is logged without them.
    /// </summary>
    private const string MissingDllHint = "加载热更DLL失败，请确保HotUpdateResources/Dll里面有HotUpdateScripts.bytes文件，并且Build Bundle后将DLC传入服务器";
    private const string KeyHint = "也有可能是密码不匹配或密码包含特殊字符导致的";
    private const string LoadedLine = "<color=orange>[HotUpdateLoadedHelper.Init] 这个周期在主工程，在RunGame周期后被调用，需要自行修改Assets/Scripts/Helpers/HotUpdateLoadedHelper文件的Init方法</color>";

    /// <summary>
    /// Holds the settings file, the development tree and, for the key file tests, the packaged
    /// folder.
    /// </summary>
    private readonly TempDir _folder = new();
    /// <summary>
    /// Read when the instance is created, before Development moves the process into the temporary
    /// folder, so Dispose can go back to it.
    /// </summary>
    private readonly string _workingFolder = Directory.GetCurrentDirectory();
    /// <summary>
    /// The key pair whose public half Packaged gives the loader. A signature made with another
    /// HotAssemblyFiles.NewSigner() therefore counts as foreign.
    /// </summary>
    private readonly ECDsa _signer = HotAssemblyFiles.NewSigner();
    /// <summary>
    /// Stays null in development tests, which need no package world; hence the null-conditional
    /// call in Dispose.
    /// </summary>
    private HarborWorld? _world;

    public InitVarnockTests()
    {
        // The last run version is a persistent setting: each test starts on a device that ran nothing.
        Settings.Store = new SettingsStore(Path.Combine(_folder.Path, "settings.json"));
    }

    public override void Dispose()
    {
        // The order matters at the end: the settings are closed and the working directory is left
        // before the temporary folder that holds the one, and may be the other, is deleted.
        _world?.Dispose();
        _signer.Dispose();
        Settings.Close();
        Application.SystemLanguage = "";
        Directory.SetCurrentDirectory(_workingFolder);
        HotAssemblySettings.ResetPublicKey();
        HotAssemblySettings.AllowUnverifiedCode = false;
        DataFolders.ResetOverrides();
        // Takes back the one-scene list that the retry and hot reload tests install.
        SceneManager.SetBuildList([]);
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A packaged world whose main package at resource <paramref name="version"/> holds the fixture, signed by
    /// the test's key unless told otherwise; the loader is created with the package's key.
    /// </summary>
    private InitVarnock Packaged(string key = HotAssemblyFiles.Key, bool sign = true, byte[]? signature = null, byte[]? symbols = null, int version = 1)
    {
        // Tests may call this several times to play one device receiving several downloads. The
        // old world goes, but the settings store stays, so the last-run version carries over from
        // one call to the next.
        _world?.Dispose();
        _world = new HarborWorld(AssetLoadMode.Local);
        // With sign true the test's key signs the package. With sign false the given signature
        // bytes are packed instead, and if those are null too the package has no signature at all.
        HotAssemblyFiles.WritePackage(_world, FixtureBytes, key, sign ? _signer : null, symbols, signature, version);
        Assert.True(_world.Init());
        RecordLog();
        var loader = Loader();
        loader.publicKey = HotAssemblyFiles.PublicPem(_signer);
        return loader;
    }

    /// <summary>
    /// Moves into the temporary folder because the development copy is found by a path relative to
    /// the working directory. No public key is set on the loader, since development loads are not
    /// verified.
    /// </summary>
    private InitVarnock Development(byte[]? symbols = null)
    {
        Directory.SetCurrentDirectory(_folder.Path);
        HotAssemblyFiles.WriteDevelopment(_folder.Path, FixtureBytes, symbols);
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Develop;
        return Loader();
    }

    /// <summary>
    /// Always sets the default key, whatever key the package was written with. That is how passing
    /// another key to Packaged produces a mismatch. The public key is left to the caller.
    /// </summary>
    private static InitVarnock Loader()
    {
        var loader = new SceneObject("Updater").AddComponent<InitVarnock>();
        loader.key = HotAssemblyFiles.Key;
        return loader;
    }

    /// <summary>
    /// Reads the static list that the hot code itself fills, by reflection through the current
    /// domain. After a restart it therefore shows the new domain's entries only. It needs a domain
    /// in which the assembly was loaded.
    /// </summary>
    private List<string> RanHotCode => (List<string>)MemberAccess.GetValue(InitVarnock.Appdomain!.GetTypeHandle("HotStart.Record").ReflectionType, null, "Log")!;

    /// <summary>
    /// The empty error and warning lists are part of the contract: a verified start must not give
    /// the warning that an unverified one gives.
    /// </summary>
    [Fact]
    public void A_verified_packaged_assembly_is_loaded_registered_and_started_in_order()
    {
        var loader = Packaged();

        loader.LoadHotUpdateCallback();

        var domain = InitVarnock.Appdomain!;
        Assert.True(InitVarnock.Success);
        Assert.Equal("HotStart", Assert.Single(domain.Assemblies).GetName().Name);
        Assert.Equal(["SetupGame", "RunGame"], RanHotCode);
        Assert.NotNull(LifeCycleMgr.Instance);
        Assert.NotNull(SceneObject.Find(nameof(ClassBindMgr)));
        Assert.True(domain.Adaptors.Contains(typeof(ScriptComponent)));
        Assert.NotEmpty(domain.Redirections.Methods);
        Assert.IsType<Logger>(Log.Handler);
        Assert.Contains((LogLevel.Log, LoadedLine), Lines);
        Assert.Empty(Errors);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The "m" in the Awake entry shows that the bound field was filled before Awake ran. Awake
    /// must come before RunGame, while OnEnable and Start may only follow it, so the list is read
    /// after three frames.
    /// </summary>
    [Fact]
    public void The_scenes_classes_are_bound_between_setup_and_run_and_then_get_their_life_cycle_calls()
    {
        var loader = Packaged();
        var bound = new SceneObject("bound");
        var data = Varnock.Tests.Core.ClassBindFixture.Data("Marker", Varnock.Tests.Core.ClassBindFixture.Field("label", FieldType.String, "m"));
        data.classNamespace = "HotStart";
        Varnock.Tests.Core.ClassBindFixture.Bind(bound, data);

        loader.LoadHotUpdateCallback();
        Host.Step(3);

        Assert.Equal(["SetupGame", "Marker.Awake m on bound", "RunGame", "Marker.OnEnable m", "Marker.Start m"], RanHotCode);
    }

    /// <summary>
    /// The foreign row signs the right package name, version and stored bytes, so the signing key
    /// is the one thing wrong with it. The rows hold functions so that the signature is made inside
    /// the test that uses it.
    /// </summary>
    public static TheoryData<string, Func<byte[]?>, string> SignatureFailures => new()
    {
        { "missing", () => null, "The hot assembly's signature \"Assets/HotUpdateResources/Dll/HotUpdateScripts.sig.bytes\" is missing, so the assembly is not loaded." },
        { "foreign", () => HotAssemblySignature.Sign(HotAssemblyFiles.NewSigner(), "Main", 1, HotAssemblyFiles.Stored(FixtureBytes)), "does not match its signature" },
    };

    /// <summary>
    /// A refusal is logged as a single error and leaves a domain without assemblies; the callback
    /// then ends in KeyNotFoundException, because the later steps find no game in that domain.
    /// </summary>
    [Theory]
    [MemberData(nameof(SignatureFailures))]
    public void Without_a_valid_signature_no_byte_reaches_the_domain_and_the_game_does_not_start(string what, Func<byte[]?> signature, string message)
    {
        var loader = Packaged(sign: false, signature: signature());

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.False(InitVarnock.Success, what);
        Assert.Empty(InitVarnock.Appdomain!.Assemblies);
        var error = Assert.Single(Errors);
        Assert.StartsWith(LoadError, error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_version_each_verified_start_ran_is_remembered_and_never_lowered()
    {
        Assert.Null(HotAssemblyVersionGuard.LastRun("Main"));

        Packaged(version: 6).LoadHotUpdateCallback();
        Assert.Equal(6, HotAssemblyVersionGuard.LastRun("Main"));
        // The same version again must be accepted, since only a lower one is refused; a refusal
        // would throw here. The record goes from none to 6, stays at 6, then rises to 9.
        Packaged(version: 6).LoadHotUpdateCallback();
        Packaged(version: 9).LoadHotUpdateCallback();

        Assert.True(InitVarnock.Success);
        Assert.Equal(9, HotAssemblyVersionGuard.LastRun("Main"));
        // A second store opened on the same file shows that the 9 was written to disk and is not
        // just held in memory.
        Assert.Equal(9, new SettingsStore(Path.Combine(_folder.Path, "settings.json")).GetInt(HotAssemblyVersionGuard.LastRunKeyPrefix + "Main"));
        Assert.Empty(Errors);
        Assert.Null(HotCodeRefusedDialog.Shown);
    }

    [Theory]
    [InlineData("zh-cn", "无法启动游戏", "下载到的游戏版本（5）比本机上次运行的版本（7）更旧，为了安全没有启动。请稍后重试更新。", "重试")]
    [InlineData("en-us", "Cannot start the game", "The game version downloaded (5) is older than the one last played here (7), so it was not started, for your safety. Please try the update again later.", "Retry")]
    public void An_older_build_with_a_valid_signature_is_refused_after_a_newer_one_ran_and_the_player_is_told_in_their_language(
        string language, string title, string message, string retry)
    {
        Application.SystemLanguage = language;
        Packaged(version: 7).LoadHotUpdateCallback();
        Assert.True(InitVarnock.Success);
        // Success is static and still true from the version 7 start. Clearing it lets the check
        // below show that the refused start did not set it.
        InitVarnock.Success = false;

        // The same key signed version 5 once: a store that serves it again must not get it run.
        var loader = Packaged(version: 5);
        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.False(InitVarnock.Success);
        Assert.Empty(InitVarnock.Appdomain!.Assemblies);
        Assert.Equal(LoadError + "The hot assembly of package 'Main' is resource version 5, older than version 7 that last ran on this device, so it is not loaded: an older build must not replace a newer one. A development store whose versions started again needs this device's record (setting \"Varnock.Core.HotAssembly.lastRunVersion.Main\") removed.",
            Assert.Single(Errors));
        // The refused version 5 must leave the record at 7; lowering it would let the next start
        // of version 5 through.
        Assert.Equal(7, HotAssemblyVersionGuard.LastRun("Main"));
        var dialog = Assert.IsType<HotCodeRefusedDialog>(HotCodeRefusedDialog.Shown);
        Assert.Equal((title, message), (dialog.Title.Text, dialog.Message.Text));
        Assert.Equal(retry, dialog.Retry.GetComponentInChildren<Lantern.UI.Label>()!.Text);
        // The banner and the dialog are separate canvases, so the dialog's sorting order has to
        // stay above the banner's constant.
        Assert.True(dialog.Root.GetComponent<Lantern.UI.Canvas>()!.SortingOrder > UnverifiedCodeBanner.SortingOrder);
    }

    [Fact]
    public void A_signature_moved_from_one_version_onto_another_versions_package_is_refused()
    {
        // Both packages hold the very same stored bytes; only the version they are published as differs.
        var fromVersion5 = HotAssemblySignature.Sign(_signer, "Main", 5, HotAssemblyFiles.Stored(FixtureBytes));
        // The signature is genuine under the loader's key but names version 5, while the package's
        // log says 6. Since the stored bytes are the same, the refusal can only come from
        // comparing the two versions.
        var loader = Packaged(sign: false, signature: fromVersion5, version: 6);

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.False(InitVarnock.Success);
        Assert.Empty(InitVarnock.Appdomain!.Assemblies);
        Assert.Equal(LoadError + "The hot assembly is signed for resource version 5, but package 'Main' is at version 6 (" + Path.Combine(_world!.Packaged, "Main", "VersionLogs.txt") + "), so it is not loaded.",
            Assert.Single(Errors));
        // No language is set in this test, and the Chinese text is expected.
        Assert.Equal("游戏数据没有通过安全校验，没有启动。请重试更新，或重新安装游戏。", HotCodeRefusedDialog.Shown!.Message.Text);
        // A refused start must not write a version, neither the signed 5 nor the package's 6.
        Assert.Null(HotAssemblyVersionGuard.LastRun("Main"));
    }

    [Fact]
    public void A_package_without_a_readable_version_log_runs_no_signed_code()
    {
        var loader = Packaged(version: 3);
        // Overwritten after Packaged has initialised the world, so the expected refusal shows that
        // the version is taken from this file during the load. Without a header the signed 3 has
        // nothing to match.
        File.WriteAllText(Path.Combine(_world!.Packaged, "Main", "VersionLogs.txt"), "no header here\n");

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.False(InitVarnock.Success);
        Assert.Contains("signed for resource version 3, but package 'Main' is at no readable version", Assert.Single(Errors));
    }

    [Fact]
    public void The_refusal_windows_retry_returns_to_the_start_up_scene()
    {
        Packaged(version: 7).LoadHotUpdateCallback();
        var loader = Packaged(version: 2);
        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);
        // The start-up scene must be in the build list before the click, because that is where the
        // retry goes. The frame stepped after the click lets the scene change and the destruction
        // of the old loader happen.
        SceneManager.SetBuildList([BuildScene.FromText("Assets/Start.scene", "{\"objects\":[{\"id\":1,\"name\":\"start screen\"}]}")]);
        var dialog = HotCodeRefusedDialog.Shown!;

        dialog.Retry.Clicked.Invoke();
        Host.Step();

        Assert.Null(HotCodeRefusedDialog.Shown);
        Assert.Equal("Assets/Start.scene", SceneManager.ActiveScene.Path);
        Assert.True(loader.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The first two rows do the same to the disk, namely nothing. They differ in WithoutKey, which
    /// compares the label "empty text" and then gives the loader an empty string instead of null,
    /// so renaming that label changes what the row tests. The others leave something at the key
    /// file's path that yields no key text.
    /// </summary>
    public static TheoryData<string, Action<string>> MissingKeys => new()
    {
        { "empty text", _ => { } },
        { "no key file", _ => { } },
        { "empty key file", file => File.WriteAllText(file, "") },
        { "blank key file", file => File.WriteAllText(file, " \n\t\r\n") },
        { "a folder for the key file", file => Directory.CreateDirectory(file) },
        { "a link to /dev/null", file => File.CreateSymbolicLink(file, "/dev/null") },
    };

    /// <summary>A packaged load whose public key is missing in the way <paramref name="what"/> says.</summary>
    private InitVarnock WithoutKey(string what, Action<string> makeKeyFile)
    {
        DataFolders.PackagedPath = _folder.Path;
        makeKeyFile(Path.Combine(_folder.Path, HotAssemblySettings.PublicKeyFileName));
        // The folder and the key file must be in place before the reset, so that the setting is
        // taken from them; the assertion after it proves that the row really yields no key.
        HotAssemblySettings.ResetPublicKey();
        Assert.True(string.IsNullOrWhiteSpace(HotAssemblySettings.PublicKeyPem), what);
        var loader = Packaged(sign: false);
        // Has to come after Packaged, which has just given the loader the test's real public key.
        // Null makes the loader fall back to the key file setting.
        loader.publicKey = what == "empty text" ? "" : null;
        return loader;
    }

    /// <summary>
    /// The rows must end in the same message, with the refusal dialog up and no banner, because the
    /// banner belongs to code that does run.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void Without_a_public_key_nothing_of_the_assembly_runs(string what, Action<string> makeKeyFile)
    {
        var loader = WithoutKey(what, makeKeyFile);

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.False(InitVarnock.Success, what);
        Assert.Empty(InitVarnock.Appdomain!.Assemblies);
        Assert.Equal(LoadError + "No public key is set for the hot assembly (the key file is missing, empty or unreadable), so the assembly is not loaded; only a development setting may allow unverified code.",
            Assert.Single(Errors));
        Assert.Null(UnverifiedCodeBanner.Root);
        Assert.Equal("游戏数据没有通过安全校验，没有启动。请重试更新，或重新安装游戏。", HotCodeRefusedDialog.Shown!.Message.Text);
    }

    /// <summary>
    /// The package is unsigned, so nothing but the setting can let it start. The price is one
    /// warning in the log and a banner on screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void Only_the_development_setting_lets_unverified_code_run_and_it_says_so_in_the_log_and_the_window(string what, Action<string> makeKeyFile)
    {
        var loader = WithoutKey(what, makeKeyFile);
        HotAssemblySettings.AllowUnverifiedCode = true;

        loader.LoadHotUpdateCallback();

        Assert.True(InitVarnock.Success, what);
        Assert.Equal(["No public key is set for the hot assembly and unverified code is allowed (a development setting), so its code runs without verification."], Warnings);
        var banner = Assert.IsType<SceneObject>(UnverifiedCodeBanner.Root);
        Assert.Equal(UnverifiedCodeBanner.Text, banner.GetComponentInChildren<Lantern.UI.Label>()!.Text);
        Assert.True(banner.GetComponent<Lantern.UI.Canvas>()!.SortingOrder > 0);
        // An unverified start records no version, so it cannot cause a later signed package to be
        // refused as older.
        Assert.Null(HotAssemblyVersionGuard.LastRun("Main"));
    }

    [Fact]
    public void The_public_key_setting_defaults_to_the_pack_tools_file_in_the_packaged_folder()
    {
        DataFolders.PackagedPath = _folder.Path;
        // The file name is written out here instead of taken from PublicKeyFileName, so a change
        // of that constant, which has to agree with the pack tool, fails this test.
        File.WriteAllText(Path.Combine(_folder.Path, "HotUpdateScripts.public.pem"), HotAssemblyFiles.PublicPem(_signer));
        HotAssemblySettings.ResetPublicKey();

        Assert.Equal(HotAssemblyFiles.PublicPem(_signer), HotAssemblySettings.PublicKeyPem);
        var loader = Packaged(sign: false, signature: HotAssemblySignature.Sign(HotAssemblyFiles.NewSigner(), "Main", 1, HotAssemblyFiles.Stored(FixtureBytes)));
        // With null the loader must use the key from the file. The expected "does not match its
        // signature" proves that it did: without a key the error would be the one about a missing
        // public key.
        loader.publicKey = null;
        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);
        Assert.Contains("does not match its signature", Assert.Single(Errors));
    }

    /// <summary>
    /// The signature passes here, as the first error is a BadImageFormatException and not a
    /// refusal: the bytes are what was signed, but decrypting them with the loader's key gives no
    /// valid assembly. LifeCycleMgr exists because the start goes on after a failed load until it
    /// looks for the game.
    /// </summary>
    [Fact]
    public void A_wrong_key_fails_the_load_with_its_three_messages_and_the_later_steps_find_no_game()
    {
        var loader = Packaged(key: "fedcba9876543210");

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.False(InitVarnock.Success);
        Assert.Equal(3, Errors.Count);
        Assert.StartsWith(LoadError + "System.BadImageFormatException", Errors[0]);
        Assert.Equal([MissingDllHint, KeyHint], Errors[1..]);
        Assert.NotNull(LifeCycleMgr.Instance);
    }

    [Fact]
    public void A_missing_assembly_ends_the_start_before_anything_else_runs()
    {
        _world = new HarborWorld(AssetLoadMode.Local);
        // An empty index gives a package that initialises but holds no assembly, which Packaged
        // cannot produce. The exception leaves the callback before LifeCycleMgr is created, unlike
        // a failed load.
        _world.Package().Index("");
        Assert.True(_world.Init());
        RecordLog();

        var error = Assert.Throws<FileNotFoundException>(Loader().LoadHotUpdateCallback);

        Assert.Equal("DLL not found in: Assets/HotUpdateResources/Dll/HotUpdateScripts.bytes", error.Message);
        Assert.Null(LifeCycleMgr.Instance);
        Assert.False(InitVarnock.Success);
    }

    [Fact]
    public void Packaged_symbols_give_hot_stack_traces_files_and_lines()
    {
        var loader = Packaged(symbols: FixtureSymbols);
        // Packaging the symbols is not enough: the loader uses them only with this flag, and the
        // file and line in the trace depend on them.
        loader.usePdb = true;

        loader.LoadHotUpdateCallback();
        InitVarnock.Appdomain!.Invoke("HotStart.Scripted", "Print", null, "traced");

        var line = Lines.Single(l => l.Text.Contains("traced")).Text;
        Assert.Matches(@"at HotStart\.Scripted\.Print\(String message\) in .*Scripted\.cs:line \d+", line);
    }

    [Fact]
    public void In_development_the_plain_copy_is_encrypted_in_memory_and_loaded_without_verification()
    {
        var loader = Development();
        // Text that could not be parsed as a key: if development loads were verified, this would
        // show up as an error.
        loader.publicKey = "not even a key";

        loader.LoadHotUpdateCallback();

        Assert.True(InitVarnock.Success);
        Assert.Equal(["SetupGame", "RunGame"], RanHotCode);
        Assert.Empty(Warnings);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// "short" has 5 characters where the encryption of the plain copy needs 16. This exception is
    /// not logged and survived like a failed load; it leaves the callback before LifeCycleMgr
    /// exists.
    /// </summary>
    [Fact]
    public void In_development_a_key_that_is_not_16_characters_ends_the_start()
    {
        var loader = Development();
        loader.key = "short";

        var error = Assert.Throws<InvalidOperationException>(loader.LoadHotUpdateCallback);

        Assert.Equal("key to encrypt has to be length of 16", error.Message);
        Assert.Null(LifeCycleMgr.Instance);
    }

    [Fact]
    public void In_development_a_failed_load_with_symbols_is_retried_once_without_them()
    {
        // The runtime reads symbols lazily, so only a failing assembly gets this far.
        var loader = Development(symbols: FixtureSymbols);
        // Replaces the good assembly that Development has just written, so it must come after that
        // call; the relative path resolves inside the temporary folder.
        File.WriteAllBytes(Path.Combine(_folder.Path, DllMgr.GetDllInEditorPath(InitVarnock.DllName)), new byte[4096]);
        loader.usePdb = true;

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.False(loader.usePdb);
        // Five errors in order: the failure with symbols, the note that they are skipped, the
        // failure without them, and the two hints. The loader's usePdb is switched off on the way.
        Assert.Equal(5, Errors.Count);
        Assert.StartsWith(LoadError, Errors[0]);
        Assert.Equal("PDB不可用，可能是DLL和PDB版本不一致，可能DLL是Release，如果是Release出包，请取消UsePdb选项，本次已跳过使用PDB", Errors[1]);
        Assert.StartsWith(LoadError, Errors[2]);
        Assert.Equal([MissingDllHint, KeyHint], Errors[3..]);
    }

    [Fact]
    public void The_domain_a_retry_without_symbols_replaces_is_unloaded()
    {
        var loader = Development(symbols: FixtureSymbols);
        File.WriteAllBytes(Path.Combine(_folder.Path, DllMgr.GetDllInEditorPath(InitVarnock.DllName)), new byte[4096]);
        loader.usePdb = true;
        // A snapshot, since domains of earlier tests may still be live. Compared with it, the two
        // attempts may add just one domain, the current one.
        var before = ScriptDomain.Live.ToList();

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.Equal([InitVarnock.Appdomain!], ScriptDomain.Live.Except(before));
    }

    [Fact]
    public void A_start_after_hot_reload_unloads_the_domain_of_the_earlier_start()
    {
        var loader = Packaged();
        loader.LoadHotUpdateCallback();
        var earlier = InitVarnock.Appdomain!;
        SceneManager.SetBuildList([BuildScene.FromText("Assets/Start.scene", "{\"objects\":[{\"id\":1,\"name\":\"start screen\"}]}")]);
        InitVarnock.HotReload();
        Host.Step();
        // Hot reload alone keeps the old domain; it is the next start that disposes of it.
        Assert.False(earlier.IsDisposed);

        // The first loader is destroyed by the scene change, so a new one is needed. It takes over
        // the public key because the package in the world is still the one signed for it, and its
        // unchanged version passes the version guard.
        var next = Loader();
        next.publicKey = loader.publicKey;
        next.LoadHotUpdateCallback();

        Assert.True(earlier.IsDisposed);
        Assert.DoesNotContain(earlier, ScriptDomain.Live);
        Assert.True(InitVarnock.Success);
        Assert.False(InitVarnock.Appdomain!.IsDisposed);
        Assert.Equal(["SetupGame", "RunGame"], RanHotCode);
    }

    /// <summary>
    /// The counterpart of the development retry: one error, no second attempt, no hints, and usePdb
    /// stays as it was set.
    /// </summary>
    [Fact]
    public void Outside_development_a_failed_load_with_symbols_is_only_reported()
    {
        var loader = Packaged(key: "fedcba9876543210", symbols: FixtureSymbols);
        loader.usePdb = true;

        Assert.Throws<KeyNotFoundException>(loader.LoadHotUpdateCallback);

        Assert.StartsWith(LoadError, Assert.Single(Errors));
        Assert.True(loader.usePdb);
    }

    [Fact]
    public void The_newest_loader_wins_and_survives_scene_loads()
    {
        var first = new SceneObject("first").AddComponent<InitVarnock>();
        var second = new SceneObject("second").AddComponent<InitVarnock>();
        second.debug = false;
        Host.Step();

        Assert.Same(second, InitVarnock.Instance);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(SceneManager.KeepAliveScene, second.SceneObject.Scene);
        Assert.NotNull(SceneObject.Find(nameof(GameStats)));
        // Still true although second.debug was set to false after both components had been added.
        Assert.True(GameStats.Debug);
    }

    [Fact]
    public void Hot_reload_returns_to_the_start_up_scene_and_releases_the_assets_loaded_through_the_manager()
    {
        var loader = Packaged();
        loader.LoadHotUpdateCallback();
        SceneManager.SetBuildList([BuildScene.FromText("Assets/Start.scene", "{\"objects\":[{\"id\":1,\"name\":\"start screen\"}]}")]);
        // Makes sure the load did cache something; otherwise the empty list after the reload would
        // prove nothing.
        Assert.NotEmpty(AssetMgr.CachedHandlers);

        InitVarnock.HotReload();
        Host.Step();

        Assert.False(InitVarnock.Success);
        Assert.True(loader.SceneObject.IsDestroyed);
        Assert.Equal("Assets/Start.scene", SceneManager.ActiveScene.Path);
        Assert.Empty(AssetMgr.CachedHandlers);
    }
}
