using Harbor;
using Lantern;
using Lantern.Scenes;
using Lantern.Scripting;
using Varnock.Helper;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// Loads the encrypted hot assembly once the game scene is entered and starts the game. One per
/// process: the newest wins, and it survives scene loads. <see cref="LoadHotUpdateCallback"/> runs:
/// <list type="number">
/// <item>the framework <see cref="Logger"/> goes in front of the engine's log handler; unobserved task errors are logged;</item>
/// <item>a new domain is created and the assembly loaded into it (verified first against the public key, for the package's resource version and no older than the version run last; with no key, nothing loads unless unverified code is allowed), with all registrations;</item>
/// <item><see cref="LifeCycleMgr.Initialize"/>;</item>
/// <item>the hot "SetupGame" of "HotUpdateScripts.Program";</item>
/// <item>the hot classes of the loaded scenes are bound (<see cref="ClassBindMgr.Instantiate"/>);</item>
/// <item>the hot "RunGame";</item>
/// <item><see cref="HotUpdateLoadedHelper.Init"/>.</item>
/// </list>
/// The development load mode reads the plain "Hidden~" copy and stands for the editor (symbol retries).
/// </summary>
public sealed class InitVarnock : ScriptComponent
{
    public const string DllName = "HotUpdateScripts";
    public const string HotMainType = "HotUpdateScripts.Program";
    public const string SetupGameMethod = "SetupGame";
    public const string RunGameMethod = "RunGame";

    private const string LoadErrorMessage = "加载热更DLL错误：\n";
    private const string PdbRetryMessage = "PDB不可用，可能是DLL和PDB版本不一致，可能DLL是Release，如果是Release出包，请取消UsePdb选项，本次已跳过使用PDB";
    private const string MissingDllHint = "加载热更DLL失败，请确保HotUpdateResources/Dll里面有HotUpdateScripts.bytes文件，并且Build Bundle后将DLC传入服务器";
    private const string KeyHint = "也有可能是密码不匹配或密码包含特殊字符导致的";
    private const string NotVerifiedWarning = "No public key is set for the hot assembly and unverified code is allowed (a development setting), so its code runs without verification.";
    private const string NoKeyError = "No public key is set for the hot assembly (the key file is missing, empty or unreadable), so the assembly is not loaded; only a development setting may allow unverified code.";

    private static bool _unobservedErrorsLogged;

    /// <summary>The live component, or null before the start-up scene created one.</summary>
    public static InitVarnock? Instance;

    /// <summary>True once the assembly has been loaded; false again after <see cref="HotReload"/>.</summary>
    public static bool Success;

    /// <summary>Key of the hot assembly (16 characters); by default the deployment's <see cref="HotAssemblySettings.AssemblyKey"/>.</summary>
    public string key = HotAssemblySettings.AssemblyKey;

    /// <summary>Mode flags given to each new domain.</summary>
    public InterpreterJITFlag useJIT = InterpreterJITFlag.JITOnDemand;

    /// <summary>Load the symbol file with the assembly (file and line numbers in hot stack traces).</summary>
    public bool usePdb;

    /// <summary>Copied to <see cref="GameStats.Debug"/> when the component is created.</summary>
    public bool debug = true;

    /// <summary>
    /// The PEM public key that verifies the packaged assembly's signature; null uses
    /// <see cref="HotAssemblySettings.PublicKeyPem"/>. Empty (or blank) stops the load unless
    /// <see cref="HotAssemblySettings.AllowUnverifiedCode"/> is on.
    /// </summary>
    public string? publicKey;

    private Stream? _fs;
    private Stream? _pdb;

    /// <summary>The running domain, created anew by every load (which unloads the one it replaces); read by the hot-type tools and all users of hot code.</summary>
    public static ScriptDomain? Appdomain
    {
        get => HotDomainSource.Running;
        private set => HotDomainSource.Running = value;
    }

    /// <summary>Starts the game after the game scene was entered (see the order above).</summary>
    /// <exception cref="FileNotFoundException">The assembly is missing.</exception>
    /// <exception cref="InvalidOperationException">The development key does not have 16 characters.</exception>
    public void LoadHotUpdateCallback()
    {
        if (EngineLog.Handler is not Logger)
            EngineLog.Handler = new Logger(EngineLog.Handler);
        if (!_unobservedErrorsLogged)
        {
            _unobservedErrorsLogged = true;
            TaskScheduler.UnobservedTaskException += (_, e) => EngineLog.Exception(e.Exception);
        }
        LoadHotFixAssembly();
        LifeCycleMgr.Initialize();
        Tools.InvokeHotMethod(HotMainType, SetupGameMethod);
        ClassBindMgr.Instantiate();
        Tools.InvokeHotMethod(HotMainType, RunGameMethod);
        HotUpdateLoadedHelper.Init();
    }

    /// <summary>
    /// Returns to the start-up scene: destroys the loader's object and the class binder (the next load binds with its
    /// new domain), loads build scene 0 alone and releases the assets loaded through <see cref="AssetMgr"/>. Loaded packages stay; the old domain stays until the next load replaces and unloads it.
    /// </summary>
    public static void HotReload()
    {
        if (Instance is { } instance && IsAlive(instance))
            Destroy(instance.SceneObject);
        ClassBindMgr.Release();
        SceneManager.LoadScene(0, LoadSceneMode.Single);
        AssetMgr.RemoveUnusedAssets();
        Success = false;
    }

    private void Awake()
    {
        // The start-up entered again: the game scene comes with a new domain, and the running one must not bind it first.
        if (Instance is { } earlier && earlier != this && IsAlive(earlier))
        {
            ClassBindMgr.Release();
            Destroy(earlier.SceneObject);
        }
        Instance = this;
        SceneObject.KeepAlive(SceneObject);
        GameStats.Initialize();
        GameStats.Debug = debug;
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private static bool InDevelopment => !AssetMgr.RuntimeMode;

    private void LoadHotFixAssembly()
    {
        // The texts table may have come with the content this game is entered with: it is read again on first use.
        Localization.Reset();
        var domain = new ScriptDomain((int)useJIT);
        ReleaseReplaced(Appdomain);
        Appdomain = domain;
        var assembly = DllMgr.GetDllBytes(DllName, InDevelopment);
        var symbols = ConstMgr.NullBytes;
        if (InDevelopment)
            DllMgr.SimulateEncryption(ref assembly, key);
        if (usePdb)
            symbols = ReadSymbols();
        var copy = assembly.ToArray();
        int? signedVersion = null;
        if (!InDevelopment && !Verified(copy, out signedVersion))
            return;
        try
        {
            _fs = new VarnockStream(copy, key);
            if (symbols.Length > 0)
                _pdb = new MemoryStream(symbols);
            if (usePdb)
                domain.LoadAssembly(_fs, _pdb);
            else
                domain.LoadAssembly(_fs);
        }
        catch (Exception e)
        {
            Log.PrintError(LoadErrorMessage + e);
            if (usePdb)
            {
                if (!InDevelopment)
                    return;
                Log.PrintError(PdbRetryMessage);
                usePdb = false;
                LoadHotFixAssembly();
                return;
            }
            Log.PrintError(MissingDllHint);
            Log.PrintError(KeyHint);
            return;
        }
        Success = true;
        if (signedVersion is { } version)
            HotAssemblyVersionGuard.Remember(AssetComponentConfig.DefaultBundlePackageName, version);
        LoadInterpreter.InitializeInterpreter(domain);
    }

    // A new load replaces the running domain (a retry without symbols, or a start after HotReload). The
    // replaced one would otherwise stay live, keeping its load context, its assembly and this component's
    // streams over it for the rest of the process, and its types would still be found by scene files.
    private void ReleaseReplaced(ScriptDomain? replaced)
    {
        replaced?.Dispose();
        _fs?.Dispose();
        _fs = null;
        _pdb?.Dispose();
        _pdb = null;
    }

    // Symbols that cannot be had, for whatever reason, only cost file and line numbers: the assembly still loads.
    private static byte[] ReadSymbols()
    {
        try
        {
            return DllMgr.GetPdbBytes(DllName, InDevelopment).ToArray();
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InsufficientExecutionStackException))
        {
            return ConstMgr.NullBytes;
        }
    }

    // Downloaded code must carry a valid signature, for the package's version and no older than the
    // one run last, before the domain reads a byte of it. Without a key nothing is verified, so nothing
    // runs unless a development setting asked for unverified code; the version is not checked then.
    // A refusal tells the player in the window; the reason goes to the log.
    private bool Verified(byte[] stored, out int? signedVersion)
    {
        signedVersion = null;
        try
        {
            var pem = publicKey ?? HotAssemblySettings.PublicKeyPem;
            if (string.IsNullOrWhiteSpace(pem))
            {
                if (!HotAssemblySettings.AllowUnverifiedCode)
                {
                    Log.PrintError(LoadErrorMessage + NoKeyError);
                    HotCodeRefusedDialog.Show(new HotAssemblyVerificationException(NoKeyError));
                    return false;
                }
                Log.PrintWarning(NotVerifiedWarning);
                UnverifiedCodeBanner.Show();
                return true;
            }
            var package = AssetComponentConfig.DefaultBundlePackageName;
            var version = HotAssemblySignature.Verify(stored, DllMgr.GetSignatureBytes(DllName), pem, DllMgr.GetSignatureInRuntimePath(DllName), package);
            HotAssemblyVersionGuard.Check(package, version);
            signedVersion = version;
            return true;
        }
        catch (Exception e) when (e is HotAssemblyVerificationException or IOException)
        {
            Log.PrintError(LoadErrorMessage + e.Message);
            HotCodeRefusedDialog.Show(e);
            return false;
        }
    }
}
