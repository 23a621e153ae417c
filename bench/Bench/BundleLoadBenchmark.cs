using System.Text;
using BenchmarkDotNet.Attributes;
using Harbor;
using Lantern;
using Lantern.Bundles;
using Lantern.Hosting;

namespace Bench;

/// <summary>
/// 10,000 synchronous loads spread over a package of 1,000 bundles, each asset depending on two of
/// 20 shared bundles. Cold: every bundle released before the run, so 1,000 loads read their bundle
/// and 9,000 find it loaded. Warm: every bundle already loaded (once, before the runs). Caller-handle
/// loads unload their pooled handle right after the load. <c>RawBundleReads</c> (baseline) does the cold run's work
/// without the manager: the 1,020 files read, built into bundles, 10,000 assets read from them, and
/// the bundles released. <c>ManagerFileRead</c> and <c>FileReadAllBytes</c> read one bundle file through
/// the manager's synchronous read and directly.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmark
{
    private const int Loads = 10_000;
    private const int Bundles = 1_000;
    private const int Shared = 20;

    private string _root = "";
    private string[] _paths = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "harbor-bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(_root, "Main");
        Directory.CreateDirectory(folder);
        var fileLogs = new StringBuilder();
        var dependLogs = new StringBuilder();
        for (var s = 0; s < Shared; s++)
        {
            WriteBundle(folder, $"shared{s}.bundle", $"Assets/Shared/s{s}.txt");
            dependLogs.Append($"<shared{s}|shared{s}.bundle>\n");
        }
        _paths = new string[Bundles];
        for (var i = 0; i < Bundles; i++)
        {
            _paths[i] = $"Assets/Items/item{i}.txt";
            WriteBundle(folder, $"item{i}.bundle", _paths[i]);
            fileLogs.Append($"<{_paths[i]}|item{i}.bundle|shared{i % Shared}|shared{(i * 7 + 3) % Shared}>\n");
        }
        File.WriteAllText(Path.Combine(folder, "FileLogs.txt"), fileLogs.ToString());
        File.WriteAllText(Path.Combine(folder, "DependLogs.txt"), dependLogs.ToString());
        File.WriteAllText(Path.Combine(folder, "GroupLogs.txt"), "");

        Engine.Reset();
        Engine.MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        AssetComponentConfig.LocalBundlePath = _root;
        AssetComponentConfig.DefaultBundlePackageName = "Main";
        var ready = new HeadlessHost().Await(AssetComponent.Initialize("Main"), TimeSpan.FromMinutes(1));
        if (!ready)
            throw new InvalidOperationException("The benchmark package did not initialise.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetComponent.UnInitializeAll();
        Engine.Reset();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loads)]
    public int RawBundleReads()
    {
        var folder = Path.Combine(_root, "Main");
        var shared = new Bundle[Shared];
        for (var s = 0; s < Shared; s++)
            shared[s] = Bundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(folder, $"shared{s}.bundle")), $"shared{s}.bundle")!;
        var items = new Bundle[Bundles];
        for (var i = 0; i < Bundles; i++)
            items[i] = Bundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(folder, $"item{i}.bundle")), $"item{i}.bundle")!;
        var found = 0;
        for (var i = 0; i < Loads; i++)
        {
            if (items[i % Bundles].LoadAsset(_paths[i % Bundles]) is not null)
                found++;
        }
        foreach (var b in items)
            b.Unload(true);
        foreach (var b in shared)
            b.Unload(true);
        return found;
    }

    [Benchmark]
    public int ManagerFileRead() => VerifyHelper.GetDecryptData(Path.Combine(_root, "Main", "item7.bundle"), null)!.Length;

    [Benchmark]
    public int FileReadAllBytes() => File.ReadAllBytes(Path.Combine(_root, "Main", "item7.bundle")).Length;

    [IterationSetup(Targets = new[] { nameof(ManagerHandleCold), nameof(CallerHandleCold) })]
    public void ReleaseEverything()
    {
        Engine.MainThread.BindToCurrentThread();
        AssetComponent.UnLoadAllAssets();
        AssetComponent.ForceUnLoadAll();
        Engine.Step(0);
    }

    // Warm runs leave the state as they found it (every caller handle is unloaded again), so they load
    // once: a per-iteration set-up would make every iteration a single 10 ms invocation, partly run
    // before the code is optimised.
    [GlobalSetup(Targets = new[] { nameof(ManagerHandleWarm), nameof(CallerHandleWarm) })]
    public void SetupWarm()
    {
        Setup();
        foreach (var path in _paths)
            AssetComponent.Load(path);
    }

    [Benchmark(OperationsPerInvoke = Loads)]
    public int ManagerHandleCold() => ManagerLoads();

    [Benchmark(OperationsPerInvoke = Loads)]
    public int ManagerHandleWarm() => ManagerLoads();

    [Benchmark(OperationsPerInvoke = Loads)]
    public int CallerHandleCold() => CallerLoads();

    [Benchmark(OperationsPerInvoke = Loads)]
    public int CallerHandleWarm() => CallerLoads();

    private int ManagerLoads()
    {
        var found = 0;
        for (var i = 0; i < Loads; i++)
        {
            if (AssetComponent.Load(_paths[i % Bundles]) is not null)
                found++;
        }
        return found;
    }

    private int CallerLoads()
    {
        var found = 0;
        for (var i = 0; i < Loads; i++)
        {
            if (AssetComponent.Load(out var handler, _paths[i % Bundles], isPool: true) is not null)
                found++;
            handler!.UnLoad();
        }
        return found;
    }

    private static void WriteBundle(string folder, string fileName, string assetPath) =>
        File.WriteAllBytes(Path.Combine(folder, fileName), new BundleWriter("Main/" + fileName).AddTextAsset(assetPath, assetPath).ToArray());
}
