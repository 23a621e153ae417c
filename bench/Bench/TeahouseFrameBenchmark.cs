using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Harbor;
using HotUpdateScripts.Teahouse;
using HotUpdateScripts.Teahouse.State;
using Lantern;
using Lantern.Hosting;
using Lantern.Rendering;
using Lantern.UI;
using Pack;
using Varnock.Core;
using Log = Lantern.Logging.Log;

namespace Bench;

/// <summary>
/// One frame of the teahouse, headless, with 30 or more guests in the house and on the street: the rules, the
/// guests' and stoves' pictures, patience hearts, tweens and the engine's frame, drawing left out. The real content
/// is packed with a wider house (15 tea tables, 30 seats) and read through the bundle manager as in the game; a
/// famous house with leaflets out keeps guests coming, sitting, waiting and walking out.
/// </summary>
[MemoryDiagnoser]
public class TeahouseFrameBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Fame = 400;

    private string _root = "";
    private TeahouseGame _game = null!;
    private int _least = int.MaxValue;
    private int _most;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("teahouse-bench-").FullName;
        Log.Handler = new SilentLogHandler();
        Engine.Reset();
        Engine.MainThread.BindToCurrentThread();
        PackWideHouse();
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        AssetComponentConfig.LocalBundlePath = Path.Combine(_root, "packaged");
        AssetComponentConfig.DefaultBundlePackageName = "Main";
        if (!new HeadlessHost().Await(AssetComponent.Initialize("Main"), TimeSpan.FromMinutes(1)))
            throw new InvalidOperationException("The packed teahouse content could not be initialised.");

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8.6f;
        camera.Transform.Position = new System.Numerics.Vector3(3, -6.5f, -10);
        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        _game = new TeahouseGame { hud = canvas, seed = 7 };
        _game.Open();
        var state = _game.State!;
        state.AddFame(Fame, _game.House!.Tables);
        state.AddCoins(1000);
        for (var frame = 0; _game.House.Customers.Count < 30; frame++)
        {
            if (frame % (60 * 20) == 0)
                _game.House.HandOutLeaflets();
            Step();
            if (frame > 60 * 600)
                throw new InvalidOperationException($"Only {_game.House.Customers.Count} guests after ten minutes of play.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Guests in the teahouse while measured: {_least} to {_most}.");
        AssetMgr.RemoveUnusedAssets();
        AssetComponent.UnInitializeAll();
        Engine.Reset();
        Log.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>One frame at 60 frames per second. Fame and coins are held where the setup put them and leaflets handed out again when they run out, so the pace stays the same however many frames are run.</summary>
    [Benchmark]
    public int TeahouseFrame()
    {
        var house = _game.House!;
        house.State.Fame = Fame;
        house.State.Coins = 1000;
        if (house.LeafletTimeLeft <= 0)
            house.HandOutLeaflets();
        Step();
        var count = house.Customers.Count;
        _least = Math.Min(_least, count);
        _most = Math.Max(_most, count);
        return count;
    }

    private void Step()
    {
        _game.Advance(Frame);
        Engine.Step(Frame);
    }

    // The shipped content with the house widened to 15 columns and 15 tables in three rows of five.
    private void PackWideHouse()
    {
        var shipped = FindPackConfig();
        var config = PackConfig.Load(shipped);
        var content = Path.Combine(_root, "content");
        var from = config.Resolve(config.Content);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var houseFile = Path.Combine(content, "TextAsset", "Teahouse", "teahouse.json");
        var house = JsonNode.Parse(File.ReadAllText(houseFile))!;
        house["cols"] = 15;
        house["door"] = new JsonArray(7, 9);
        house["entrances"] = new JsonArray(new JsonArray(0, 10), new JsonArray(14, 10));
        house["walls"] = new JsonArray(new JsonArray(0, 0, 15, 1), new JsonArray(0, 9, 7, 1), new JsonArray(8, 9, 7, 1));
        var furniture = new JsonArray(Piece("counter", 0, 1), Piece("stove", 6, 1), Piece("stove", 7, 1), Piece("stove", 8, 1));
        foreach (var row in new[] { 3, 5, 7 })
        {
            foreach (var col in new[] { 1, 4, 7, 10, 13 })
                furniture.Add(Piece("table", col, row));
        }
        house["startFurniture"] = furniture;
        File.WriteAllText(houseFile, house.ToJsonString());
        foreach (var package in config.Packages)
            package.HotAssembly = null;
        config.Content = content;
        config.Packaged = Path.Combine(_root, "packaged");
        config.Store = Path.Combine(_root, "store");
        Packer.Run(config, new PackOptions { ResourceVersion = 1, UserDataFolder = Path.Combine(_root, "user") });

        static JsonObject Piece(string id, int col, int row) => new() { ["furniture"] = id, ["col"] = col, ["row"] = row };
    }

    private static string FindPackConfig()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "content", "pack.json");
            if (File.Exists(file))
                return file;
        }
        throw new FileNotFoundException($"No content/pack.json above {AppContext.BaseDirectory}.");
    }
}
