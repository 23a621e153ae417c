using System.Diagnostics;
using Game;
using Game.Development;
using Game.Startup;
using Harbor;
using Lantern;
using Lantern.IO;
using Log = Lantern.Logging.Log;
using Lantern.Scenes;
using GamePlay.InitGameAndSDK;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>
/// The game's development start, headless: the real content packed into a temporary folder, served
/// by the store on 127.0.0.1 (a free port), the shipped settings applied, and a temporary persistent
/// folder. Frames are stepped by hand. Entering the game scene starts the hot assembly.
/// </summary>
internal sealed class DevelopmentWorld : IDisposable
{
    public const string GameScene = "Assets/HotUpdateResources/Scene/Game.scene";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("e2e-").FullName;
    private readonly DevelopmentStart _start;

    /// <param name="adjust">Changes the shipped settings after the start pointed them at the store, before they are applied.</param>
    public DevelopmentWorld(Action<GameSettings>? adjust = null)
    {
        Engine.Reset();
        Engine.MainThread.BindToCurrentThread();
        Logs = LogCapture.Install();
        Persistent = Path.Combine(_root, "persistent");
        DataFolders.PersistentPath = Persistent;
        // The key-value settings are opened again in this world's persistent folder.
        Lantern.Settings.Close();
        var shipped = Path.Combine(AppContext.BaseDirectory, GameSettings.FileName);
        Assert.True(File.Exists(shipped), $"the game's settings file is not beside the build: {shipped}");
        Settings = GameSettings.Load(shipped);
        PackConfig = SourceTree.FindPackConfig(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException($"No {SourceTree.PackConfig} above {AppContext.BaseDirectory}");
        _start = DevelopmentStart.Run(PackConfig, Settings, new DevelopmentOptions
        {
            OutputFolder = Path.Combine(_root, "out"),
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

    public string Packaged => _start.PackagedFolder;

    public Store.StoreServer Store => _start.Store;

    /// <summary>Fails with every error and warning the log received, when there was one.</summary>
    public void AssertNoProblems()
    {
        var problems = Logs.Problems;
        Assert.True(problems.Length == 0, "The log has problems:\n" + string.Join('\n', problems));
    }

    /// <summary>How many components of <paramref name="type"/> the game scene's file in the content lists.</summary>
    public int SceneFileCount(Type type) => SceneFileComponents().Count(c => (string?)c["type"] == type.FullName);

    /// <summary>How many times the game scene's file binds the hot class <paramref name="className"/>.</summary>
    public int SceneFileBinds(string className) =>
        SceneFileComponents().Where(c => (string?)c["type"] == typeof(ClassBind).FullName)
            .SelectMany(c => c["fields"]!["scriptsToBind"]!.AsArray())
            .Count(data => (string?)data!["className"] == className);

    private IEnumerable<System.Text.Json.Nodes.JsonNode> SceneFileComponents()
    {
        var file = Path.Combine(Path.GetDirectoryName(PackConfig)!, "Scene", "Game.scene");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        return scene["objects"]!.AsArray().SelectMany(o => o!["components"]!.AsArray()).Select(c => c!);
    }

    /// <summary>
    /// Loads the start-up scene, steps frames through the version check and the update until the login
    /// screen offers to enter, presses its enter-game button and steps until the game scene is active.
    /// </summary>
    public void EnterGameScene()
    {
        StartupScene.Load();
        PressEnterGame();
        RunUntil(() => SceneManager.ActiveScene.Path == GameScene && SceneManager.ActiveScene.IsLoaded, "the game scene is entered");
    }

    /// <summary>Steps frames until the login screen shows its enter-game button, then presses it.</summary>
    public void PressEnterGame()
    {
        RunUntil(() => InitTapTapSDK.Instance?.enterGameBtn is { SceneObject.ActiveInHierarchy: true }, "the enter-game button is shown");
        InitTapTapSDK.Instance!.enterGameBtn!.Clicked.Invoke();
    }

    /// <summary>Steps frames (with pauses for I/O on other threads) until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout)
                throw new TimeoutException($"Not reached within {Timeout.TotalSeconds} s ({Time.FrameCount} frames): {what}.\nLog:\n{string.Join('\n', Logs.Problems)}");
            Engine.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        _start.Dispose();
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
        Directory.Delete(_root, recursive: true);
    }
}
