/*
 * Packs a set of random files into a store on a local server, and times how long a client with an
 * empty folder takes to fetch them. Setup builds the store once; before each iteration FreshTarget
 * empties the target folder and points the bundle manager at the server. Both update benchmarks go
 * through Update, which hands first the check and then the download to Run, the loop that steps
 * frames until a task ends. The plain download uses the same server and target folder but steps no
 * frames.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Harbor;
using Lantern;
using Pack;
using Store;
using Log = Lantern.Logging.Log;

namespace Bench;

/// <summary>
/// A content update of 1,000 bundles of 16 KiB and 20 of 4 MiB from the store on loopback: the bundle
/// manager's check and download (frames stepped as fast as possible, or at 60 per second as in the
/// game), against a plain 8-way HttpClient download of the same files. At 60 frames per second the
/// main thread's frame times are collected and printed as p50 / p99 / max.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class UpdateDownloadBenchmark
{
    private const int SmallFiles = 1000;
    private const int SmallSize = 16 * 1024;
    private const int LargeFiles = 20;
    private const int LargeSize = 4 * 1024 * 1024;

    private string _root = "";
    private string _target = "";
    private StoreServer _store = null!;
    private HttpClient _http = null!;
    /// <summary>
    /// Work time of each paced frame in milliseconds, without the sleep. It is not cleared between
    /// iterations, and free-running frames add nothing to it.
    /// </summary>
    private readonly List<double> _frameTimes = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("update-bench-").FullName;
        var content = Path.Combine(_root, "content", "Data");
        Directory.CreateDirectory(content);
        // The fixed seed gives the same bytes on every run, and random bytes leave compression
        // next to nothing to gain.
        var random = new Random(5);
        for (var i = 0; i < SmallFiles + LargeFiles; i++)
        {
            // Files 0 to 999 are small and 1000 to 1019 large, about 95.6 MiB together.
            var bytes = new byte[i < SmallFiles ? SmallSize : LargeSize];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(content, $"f{i:0000}.bytes"), bytes);
        }
        Packer.Run(new PackConfig
        {
            BaseFolder = _root,
            Packaged = Path.Combine(_root, "packaged"),
            Store = Path.Combine(_root, "store"),
            Packages = { new PackageConfig { Name = "Main", Sources = { new SourceConfig { Path = "Data", Asset = "Assets/HotUpdateResources/Data" } } } },
        }, new PackOptions { ResourceVersion = 1, UserDataFolder = Path.Combine(_root, "user") });
        _store = StoreServer.Start(Path.Combine(_root, "store"));
        _http = new HttpClient();
        _target = Path.Combine(_root, "target");
        Log.Handler = new SilentLogHandler();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frameTimes.Count > 0)
        {
            // Percentile and the maximum read by position, so the list must be in ascending order
            // first.
            _frameTimes.Sort();
            Console.WriteLine($"// Frame time while updating at 60 fps over {_frameTimes.Count} frames: "
                + $"p50 {Percentile(0.50):0.000} ms, p99 {Percentile(0.99):0.000} ms, max {_frameTimes[^1]:0.000} ms");
        }
        _store.Dispose();
        _http.Dispose();
        Log.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// With an iteration set-up BenchmarkDotNet by default calls the benchmark once per iteration,
    /// so each measured download starts from an empty folder. Files left from the run before would
    /// leave the next update less to fetch.
    /// </summary>
    [IterationSetup]
    public void FreshTarget()
    {
        if (Directory.Exists(_target))
            Directory.Delete(_target, recursive: true);
        Directory.CreateDirectory(_target);
        Engine.Reset();
        Engine.MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Build;
        AssetComponentConfig.BundleServerUrl = _store.BaseUrl + "BundleData/";
        AssetComponentConfig.HotfixPath = _target;
        // Not the folder Setup packed into, so the bundles have to come from the server.
        AssetComponentConfig.LocalBundlePath = Path.Combine(_root, "nothing-shipped");
    }

    // Off the main thread: the iteration set-up made the engine's main-thread context current, and
    // nothing drains it while this waits.
    [Benchmark(Baseline = true)]
    public void PlainHttpClient8Way() => Task.Run(DownloadPlainAsync).GetAwaiter().GetResult();

    private async Task DownloadPlainAsync()
    {
        var url = _store.BaseUrl + "BundleData/Main/";
        var log = await _http.GetStringAsync(url + "VersionLogs.txt");
        // Skips the first line and keeps the text before the first bar, so "name|rest" gives
        // "name". The empty piece after a final line break is dropped.
        var names = log.Split('\n').Skip(1).Where(l => l.Length > 0).Select(l => l.Split('|')[0]);
        var folder = Path.Combine(_target, "Main");
        Directory.CreateDirectory(folder);
        await Parallel.ForEachAsync(names, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (name, ct) =>
        {
            var bytes = await _http.GetByteArrayAsync(url + name, ct);
            await File.WriteAllBytesAsync(Path.Combine(folder, name), bytes, ct);
        });
    }

    [Benchmark]
    public void HarborUpdateFreeFrames() => Update(framesPerSecond: 0);

    [Benchmark]
    public void HarborUpdateAt60Fps() => Update(framesPerSecond: 60);

    private void Update(int framesPerSecond)
    {
        var check = AssetComponent.CheckAllBundlePackageUpdate(new() { ["Main"] = false });
        var info = Run(check, framesPerSecond);
        // The continuation turns a failed download into a false result that nobody reads, so Run
        // does not throw for it; the FinishUpdate check below reports it with its reason.
        Run(AssetComponent.DownLoadUpdate(info).ContinueWith(t => t.IsCompletedSuccessfully, TaskScheduler.Default), framesPerSecond);
        if (!info.FinishUpdate)
            throw new InvalidOperationException("The update did not finish: " + info.FailureReason);
    }

    /// <summary>
    /// Steps frames instead of blocking, because continuations posted to the main-thread context
    /// would otherwise never run and the task could hang.
    /// </summary>
    private T Run<T>(Task<T> task, int framesPerSecond)
    {
        var frame = framesPerSecond > 0 ? TimeSpan.FromSeconds(1.0 / framesPerSecond) : TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!task.IsCompleted)
        {
            var start = clock.Elapsed;
            // Paced frames get the real time from start to start, sleep included; free-running
            // ones get a fixed 1/60 s however fast they go.
            Engine.Step(framesPerSecond > 0 ? (float)(start - last).TotalSeconds : 1f / 60f);
            AssetComponent.Update();
            last = start;
            var work = clock.Elapsed - start;
            if (framesPerSecond > 0)
            {
                _frameTimes.Add(work.TotalMilliseconds);
                // At 60 frames per second the budget is about 16.7 ms, so 4 ms of work sleeps
                // about 12.7 ms and an overrun does not sleep.
                if (frame - work > TimeSpan.Zero)
                    Thread.Sleep(frame - work);
            }
        }
        Engine.Step(1f / 60f);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Needs a sorted list that is not empty. With 301 frames, p50 gives (int)150.5 = 150, the
    /// middle entry; the Min keeps p = 1 inside the list.
    /// </summary>
    private double Percentile(double p) => _frameTimes[Math.Min(_frameTimes.Count - 1, (int)(p * _frameTimes.Count))];
}
