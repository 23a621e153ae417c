using System.Diagnostics;
using System.Text.Json.Nodes;
using Game;
using Game.Development;
using Game.Startup;
using GamePlay.InitGameAndSDK;
using Harbor;
using Lantern;
using Lantern.IO;
using Lantern.Scenes;
using TapSdk.Windows;
using Varnock.Core;
using Log = Lantern.Logging.Log;

namespace EndToEnd.Tests;

/// <summary>
/// The game's development start, headless: the real content packed into a temporary folder, served
/// by the store on 127.0.0.1 (a free port), the shipped settings applied, and a temporary persistent
/// folder. Frames are stepped by hand. Entering the game scene starts the hot assembly.
/// </summary>
internal sealed class DevelopmentWorld : IDisposable
{
    public const string GameScene = "Assets/HotUpdateResources/Scene/Game.scene";

    /// <summary>The festival's scene, opened from the teahouse's lantern-stall button.</summary>
    public const string FestivalScene = "Assets/HotUpdateResources/Scene/Festival.scene";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("e2e-").FullName;
    private readonly DevelopmentStart _start;
    private bool _registered;

    /// <param name="adjust">Changes the shipped settings after the start pointed them at the store, before they are applied.</param>
    /// <param name="releaseStore">
    /// Given the folder the content's store is packed into, starts a release store of its own on it and returns
    /// its address, as <c>--store</c> names one: the embedded store is then not started.
    /// </param>
    /// <param name="newPlayer">Start as a player who has never played (the tutorial is offered); otherwise the world's
    /// player has done the tutorial, so presses reach the game at once.</param>
    public DevelopmentWorld(Action<GameSettings>? adjust = null, Func<string, string>? releaseStore = null, bool newPlayer = false)
    {
        Engine.Reset();
        TapSdk.TapBootstrap.Reset();
        // The texts table and the language are read afresh in each world, as in a new start of the app.
        Localization.Reset();
        Engine.MainThread.BindToCurrentThread();
        Logs = LogCapture.Install();
        Persistent = Path.Combine(_root, "persistent");
        DataFolders.PersistentPath = Persistent;
        if (!newPlayer)
        {
            Directory.CreateDirectory(Persistent);
            File.WriteAllText(Path.Combine(Persistent, "save.json"), """{"version": 1, "tutorialDone": true}""");
        }
        // The key-value settings are opened again in this world's persistent folder.
        Lantern.Settings.Close();
        var shipped = Path.Combine(AppContext.BaseDirectory, GameSettings.FileName);
        Assert.True(File.Exists(shipped), $"the game's settings file is not beside the build: {shipped}");
        Settings = GameSettings.Load(shipped);
        PackConfig = SourceTree.FindPackConfig(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException($"No {SourceTree.PackConfig} above {AppContext.BaseDirectory}");
        var output = Path.Combine(_root, "out");
        if (releaseStore is not null)
            Settings.UseReleaseStore(releaseStore(Directory.CreateDirectory(Path.Combine(output, "store")).FullName));
        _start = DevelopmentStart.Run(PackConfig, Settings, new DevelopmentOptions
        {
            ReleaseStoreGiven = releaseStore is not null,
            OutputFolder = output,
            Port = 0,
            UserDataFolder = UserData,
            Output = Output,
            ProgressBar = false,
            LogRequests = false,
        });
        try
        {
            // The player's language is pinned, so the texts do not depend on the machine's locale.
            Settings.Language = "zh-cn";
            adjust?.Invoke(Settings);
            SettingsApplier.Apply(Settings, AppContext.BaseDirectory);
            StartupScene.Register(AppContext.BaseDirectory);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public LogCapture Logs { get; }

    /// <summary>The user data folder holding the development signing key the packs are signed with.</summary>
    public string UserData => Path.Combine(_root, "user");

    /// <summary>A temporary folder of the world's own, removed with it.</summary>
    public string Scratch(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    public StringWriter Output { get; } = new();

    public GameSettings Settings { get; }

    public string PackConfig { get; }

    public string Persistent { get; }

    /// <summary>The player's save as the game last wrote it (save.json in <see cref="Persistent"/>).</summary>
    public JsonNode Saved() => JsonNode.Parse(File.ReadAllText(Path.Combine(Persistent, "save.json")))!;

    public string Packaged => _start.PackagedFolder;

    public Store.StoreServer Store => _start.Store ?? throw new InvalidOperationException("This world uses a release store of its own, not the embedded one.");

    // The store's version file as packed, kept the first time a test publishes another one.
    private string? _shippedVersion;

    private string VersionFile => Path.Combine(Store.Root, "Version", "version.json");

    /// <summary>Publishes <paramref name="json"/> as the store's version file (the app version the start-up compares).</summary>
    public void PublishAppVersion(string json)
    {
        _shippedVersion ??= File.ReadAllText(VersionFile);
        File.WriteAllText(VersionFile, json);
    }

    /// <summary>Puts the store's packed version file back after <see cref="PublishAppVersion"/>: the app is current again.</summary>
    public void RestoreAppVersion()
    {
        if (_shippedVersion is not null)
            File.WriteAllText(VersionFile, _shippedVersion);
    }

    /// <summary>The start's embedded store and login service (null when not started).</summary>
    public DevelopmentStart Start => _start;

    /// <summary>Fails with every error and warning the log received, when there was one.</summary>
    public void AssertNoProblems()
    {
        var problems = Logs.Problems;
        Assert.True(problems.Length == 0, "The log has problems:\n" + string.Join('\n', problems));
    }

    /// <summary>How many components of <paramref name="type"/> the content's scene file <paramref name="scene"/> lists.</summary>
    public int SceneFileCount(Type type, string scene = "Game.scene") => SceneFileComponents(scene).Count(c => (string?)c["type"] == type.FullName);

    /// <summary>How many times the content's scene file <paramref name="scene"/> binds the hot class <paramref name="className"/>.</summary>
    public int SceneFileBinds(string className, string scene = "Game.scene") =>
        SceneFileComponents(scene).Where(c => (string?)c["type"] == typeof(ClassBind).FullName)
            .SelectMany(c => c["fields"]!["scriptsToBind"]!.AsArray())
            .Count(data => (string?)data!["className"] == className);

    private IEnumerable<System.Text.Json.Nodes.JsonNode> SceneFileComponents(string scene)
    {
        var file = Path.Combine(Path.GetDirectoryName(PackConfig)!, "Scene", scene);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        return json["objects"]!.AsArray().SelectMany(o => o!["components"]!.AsArray()).Select(c => c!);
    }

    /// <summary>
    /// Loads the start-up scene, steps frames through the version check and the update until the login
    /// screen shows, logs in and enters (<see cref="PressEnterGame"/>) and steps until the game scene is active.
    /// </summary>
    public void EnterGameScene()
    {
        StartupScene.Load();
        PressEnterGame();
        RunUntil(() => SceneManager.ActiveScene.Path == GameScene && SceneManager.ActiveScene.IsLoaded, () => "the game scene is entered; " + LoginState());
    }

    /// <summary>From the game scene, opens the festival as its lantern-stall button does and steps until its scene is active.</summary>
    public void EnterFestival()
    {
        AssetMgr.LoadScene(FestivalScene);
        RunUntil(() => SceneManager.ActiveScene.Path == FestivalScene && SceneManager.ActiveScene.IsLoaded, "the festival scene is entered");
    }

    /// <summary>The account the world's player registers (the first time) and logs in with.</summary>
    public const string PlayerAccount = "lantern_player";

    public const string PlayerPassword = "lantern-pass-1";

    /// <summary>An adult's identity number (born 1949-12-31) with its check character.</summary>
    public const string PlayerIdNumber = "11010519491231002X";

    /// <summary>
    /// Steps frames until the login screen offers the login or the enter-game button and goes through as a
    /// player would (<see cref="EnterGameSteps"/>), until the screen lets the player in.
    /// </summary>
    /// <param name="idNumber">The identity number given when the real-name window opens.</param>
    public void PressEnterGame(string idNumber = PlayerIdNumber)
    {
        foreach (var (condition, what) in EnterGameSteps(idNumber))
            RunUntil(condition, what);
    }

    /// <summary>
    /// The way in as a player goes it, as the conditions to wait for between the player's actions (taken
    /// when the next condition is asked for): ticks the agreement, logs in (registering the first time) in
    /// the login window, presses the enter-game button, fills the real-name window when it opens. Driven
    /// by <see cref="PressEnterGame"/> headless, or by a routine inside a window's frames.
    /// </summary>
    public IEnumerable<(Func<bool> Condition, string What)> EnterGameSteps(string idNumber = PlayerIdNumber)
    {
        yield return (() => InitTapTapSDK.Instance is { } login
                            && (login.enterGameBtn is { SceneObject.ActiveInHierarchy: true } || login.loginBtn is { SceneObject.ActiveInHierarchy: true }),
            "the login screen offers the login or the enter-game button");
        var screen = InitTapTapSDK.Instance!;
        if (screen.loginBtn is { SceneObject.ActiveInHierarchy: true })
        {
            screen.isAgree!.IsOn = true;
            screen.loginBtn.Clicked.Invoke();
            yield return (() => LoginWindow.Shown is not null, "the login window opens");
            var window = LoginWindow.Shown!;
            window.Account.Text = PlayerAccount;
            window.Password.Text = PlayerPassword;
            (_registered ? window.LoginButton : window.RegisterButton).Clicked.Invoke();
            yield return (() => LoginWindow.Shown is null, "the login window closes");
            Assert.True(window.Completion.IsCompletedSuccessfully, $"the login failed: {window.Completion.Status} {window.Completion.Exception?.InnerException?.Message} '{window.Status.Text}' destroyed {window.Root.IsDestroyed}\n{string.Join('\n', Logs.Problems)}");
            _registered = true;
        }
        yield return (() => screen.enterGameBtn is { SceneObject.ActiveInHierarchy: true }, "the enter-game button is shown");
        screen.enterGameBtn!.Clicked.Invoke();
        yield return (() => RealNameWindow.Shown is not null || !screen.enterGameBtn.SceneObject.ActiveInHierarchy || !IsAlive(screen),
            "the real-name window or the play-time check");
        if (RealNameWindow.Shown is { } realName)
        {
            realName.PlayerName.Text = "张小明";
            realName.IdNumber.Text = idNumber;
            realName.SubmitButton.Clicked.Invoke();
        }
    }

    private static bool IsAlive(EngineObject obj) => EngineObject.IsAlive(obj);

    // Where the login stands, for a failure's message.
    private string LoginState()
    {
        var screen = InitTapTapSDK.Instance;
        var notice = NoticePanel.noticePanel;
        return $"login screen {(screen is null ? "gone" : $"enter {screen.enterGameBtn?.SceneObject.ActiveInHierarchy}, login {screen.loginBtn?.SceneObject.ActiveInHierarchy}, panel '{(screen.antiAddicationPanel is { SceneObject.ActiveSelf: true } p ? p.content?.Text : "hidden")}'")}"
            + $", notice '{(notice is { SceneObject.ActiveSelf: true } ? notice.msg?.Text : "hidden")}', real-name window '{RealNameWindow.Shown?.Status.Text ?? "closed"}', age {TapSdk.AntiAddiction.AntiAddictionUIKit.AgeRange}, checking {screen?.slider?.ActiveInHierarchy}"
            + $", last requests: {string.Join("; ", (_start.LoginService ?? Store).Log.Entries.TakeLast(4).Select(e => $"{e.Method} {e.Path} {e.Status}"))}";
    }

    /// <summary>Steps frames (with pauses for I/O on other threads) until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition, string what) => RunUntil(condition, () => what);

    private void RunUntil(Func<bool> condition, Func<string> what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout)
                throw new TimeoutException($"Not reached within {Timeout.TotalSeconds} s ({Time.FrameCount} frames): {what()}.\nLog:\n{string.Join('\n', Logs.Problems)}");
            Engine.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        _start.Dispose();
        TapSdk.TapBootstrap.Reset();
        var domain = InitVarnock.Appdomain;
        InitVarnock.Instance = null;
        Updater.Instance = null;
        InitVarnock.Success = false;
        HotAssemblySettings.ResetPublicKey();
        SceneManager.SetBuildList([]);
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Build;
        // The asset manager's cache outlives packages: its handles go before their package does.
        AssetMgr.RemoveUnusedAssets();
        AssetComponent.UnInitializeAll();
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        AssetComponentConfig.DefaultBundlePackageName = "";
        Engine.Reset();
        domain?.Dispose();
        Log.Reset();
        DataFolders.ResetOverrides();
        Lantern.Settings.Close();
        Application.SystemLanguage = "";
        Localization.Reset();
        Localization.StartupTablePath = null;
        Directory.Delete(_root, recursive: true);
    }
}
