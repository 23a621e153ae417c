using BenchmarkDotNet.Attributes;
using Harbor;
using Lantern;
using Lantern.Hosting;
using Lantern.IO;
using Lantern.Scenes;
using Lantern.Scripting;
using Lantern.UI;
using Pack;
using Varnock.Core;
using Log = Lantern.Logging.Log;

namespace Bench;

/// <summary>
/// The festival game headless, as the player gets it after the start-up: the real content packed into
/// a temporary folder, the main package initialised from it, the festival's scene loaded (the teahouse's
/// lantern-stall button opens it) and the hot assembly started; 20 s of play run before measuring. Nobody lights a lantern, so lanterns keep rising,
/// swaying and escaping at the game's full pace, and a lost round starts again at once (as the restart
/// button does). <c>Frame</c> is one engine frame of 1/60 s (everything but the window's drawing); <c>UiDrawListCollect</c> is one collection of the UI
/// draw list of the scene, which the event system and the window's drawer each make once per frame.
/// </summary>
[MemoryDiagnoser]
public class FestivalSceneBenchmark
{
    private const string FestivalScene = "Assets/HotUpdateResources/Scene/Festival.scene";
    private const float FrameTime = 1f / 60f;

    private readonly List<UiDrawItem> _items = new();
    private string _root = "";
    private Func<bool> _isOver = () => false;
    private Action _newRound = () => { };

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("festival-bench-").FullName;
        Engine.Reset();
        Engine.MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        Log.Handler = new SilentLogHandler();
        var packaged = Pack();
        DataFolders.PackagedPath = packaged;
        DataFolders.PersistentPath = Directory.CreateDirectory(Path.Combine(_root, "persistent")).FullName;
        HotAssemblySettings.ResetPublicKey();
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        AssetComponentConfig.LocalBundlePath = packaged;
        AssetComponentConfig.DefaultBundlePackageName = "Main";
        var host = new HeadlessHost { FrameTime = FrameTime };
        if (!host.Await(AssetComponent.Initialize("Main"), TimeSpan.FromMinutes(1)))
            throw new InvalidOperationException($"The packed main package in {packaged} did not initialise.");

        var loader = new SceneObject("InitVarnock").AddComponent<InitVarnock>();
        AssetMgr.LoadScene(FestivalScene);
        Engine.Step(FrameTime);
        if (SceneManager.ActiveScene.Path != FestivalScene)
            throw new InvalidOperationException($"The festival scene did not load: the active scene is '{SceneManager.ActiveScene.Path}'.");
        loader.LoadHotUpdateCallback();
        if (!InitVarnock.Success)
            throw new InvalidOperationException("The hot assembly did not start.");
        Engine.Step(FrameTime);
        var game = FindGame();
        _isOver = game.GetType().GetProperty("IsOver")!.GetMethod!.CreateDelegate<Func<bool>>(game);
        _newRound = game.GetType().GetMethod("NewRound")!.CreateDelegate<Action>(game);
        for (var i = 0; i < 20 * 60; i++)
            Frame();
        var inFlight = ((System.Collections.IEnumerable)MemberAccess.GetValue(game, "Lanterns")!).Cast<object>().Count();
        if (inFlight == 0)
            throw new InvalidOperationException("No lantern is in flight after 20 s of play: the benchmark would not measure the game.");
        Console.WriteLine($"// festival: {inFlight} lanterns in flight, {SceneObject.FindObjectsOfType(typeof(Component), includeInactive: true).Length} components");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        InitVarnock.Appdomain?.Dispose();
        AssetComponent.UnInitializeAll();
        Engine.Reset();
        Log.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        Engine.Step(FrameTime);
        if (_isOver())
            _newRound();
    }

    [Benchmark]
    public int UiDrawListCollect()
    {
        UiDrawList.Collect(_items);
        return _items.Count;
    }

    // The content as the development start packs it, with the benchmark's build of the hot assembly.
    private string Pack()
    {
        var configPath = FindPackConfig();
        var config = PackConfig.Load(configPath);
        config.Packaged = Path.Combine(_root, "packaged");
        config.Store = Path.Combine(_root, "store");
        var main = config.Packages.Single(p => p.Name == "Main");
        main.HotAssembly!.Dll = Path.Combine(AppContext.BaseDirectory, "hot", "HotUpdateScripts.dll");
        main.HotAssembly.Symbols = false;
        main.HotAssembly.Key = HotAssemblySettings.AssemblyKey;
        var result = Packer.Run(config, new PackOptions { UserDataFolder = Path.Combine(_root, "user") });
        return result.PackagedFolder;
    }

    private static string FindPackConfig()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "pack.json");
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException($"No content/pack.json above {AppContext.BaseDirectory}.");
    }

    private static object FindGame()
    {
        var type = InitVarnock.Appdomain!.GetTypeHandle("HotUpdateScripts.Festival.FestivalGame").ReflectionType;
        return SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true)
            .Cast<IAdaptor>().Select(a => a.HotInstance).Single(type.IsInstanceOfType)!;
    }
}
