/*
 * Runs one whole package update from the command line and turns its outcome into an exit code. Run
 * parses the arguments, sets the engine and the bundle manager up through their static settings,
 * then passes the check and, if needed, the download to RunFrames. That loop steps the engine and
 * the bundle manager on the calling thread until the task ends, and rethrows its failure for Run
 * to report. The settings must be in place before the check starts.
 */
using System.Diagnostics;
using Harbor;
using Lantern;
using Lantern.Logging;
using Varnock.Core;
using EngineLog = Lantern.Logging.Log;

namespace Game.Commands;

/// <summary>
/// <c>update</c>: brings packages in a folder up to date from a store, headless, as the game's
/// start-up does (the check, then the download at 60 frames per second), showing a progress bar and
/// a summary. Exit codes: 0 when every package is up to date, 1 when the update failed (the reason
/// is printed), 2 for a bad command line.
/// </summary>
public static class UpdateCommand
{
    private const int FramesPerSecond = 60;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Help wins wherever it stands, even among arguments that Parse would reject.
        if (args.Contains("--help"))
        {
            output.WriteLine(UpdateCommandLine.Usage);
            return 0;
        }
        UpdateCommandLine options;
        try
        {
            options = UpdateCommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine($"update: {e.Message}");
            errors.WriteLine(UpdateCommandLine.Usage);
            return 2;
        }

        EngineLog.Handler = new DefaultLogHandler(errors, null, null);
        Engine.Reset();
        // Awaits begun on this thread now resume through the engine's context, so tasks must be
        // waited for with RunFrames and not by blocking.
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Build;
        AssetComponentConfig.BundleServerUrl = options.StoreUrl;
        AssetComponentConfig.HotfixPath = options.DataFolder;
        AssetComponentConfig.LocalBundlePath = options.PackagedFolder;
        AssetComponentConfig.DownLoadIdleTimeout = options.IdleTimeout;
        Directory.CreateDirectory(options.DataFolder);

        // Redrawing in place is only for a real console: a redirected stream or another writer
        // passed by the caller turns it off.
        var view = new UpdateProgressView(output, inPlace: !Console.IsOutputRedirected && ReferenceEquals(output, Console.Out));
        var clock = Stopwatch.StartNew();
        try
        {
            // Distinct is needed because ToDictionary throws an ArgumentException on a repeated
            // key, which the catch below does not handle.
            var packages = options.Packages.Distinct().ToDictionary(p => p, _ => options.CheckFiles);
            var info = RunFrames(AssetComponent.CheckAllBundlePackageUpdate(packages), null, view);
            // Must come before the NeedUpdate test, or a package the store does not know could
            // pass as up to date.
            var missing = options.Packages.Where(p => !info.PackageToVersion.ContainsKey(p)).ToList();
            if (missing.Count > 0)
            {
                errors.WriteLine($"update: the store {options.StoreUrl} has no version log for {string.Join(", ", missing)}");
                return 1;
            }
            if (!info.NeedUpdate)
            {
                output.WriteLine($"Up to date: {Versions(info)}");
                return 0;
            }
            output.WriteLine($"Update of {Versions(info)}: {info.NeedDownLoadBundleCount} files, {Tools.GetDisplaySize(info.NeedUpdateSize)}");
            // GetResult inside the continuation rethrows the download's own exception, not an
            // AggregateException, so the type filter of the catch below can match it.
            RunFrames(AssetComponent.DownLoadUpdate(info).ContinueWith(t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default), info, view);
            view.Show(info, force: true);
            view.End();
            // A download can also end without an exception but marked as cancelled, which counts
            // as a failure here.
            if (info.Cancel)
            {
                errors.WriteLine($"update: cancelled{(info.FailureReason is null ? "" : ": " + info.FailureReason)}");
                return 1;
            }
            // The clock started before the check, so the time and the average speed include it.
            // The lower bound of 1 ms avoids a division by zero.
            var seconds = clock.Elapsed.TotalSeconds;
            output.WriteLine($"Updated {info.NeedDownLoadBundleCount} files, {Tools.GetDisplaySize(info.NeedUpdateSize)} in {seconds:0.0} s "
                + $"({Tools.GetDisplaySpeed((float)(info.NeedUpdateSize / Math.Max(seconds, 1e-3)))} on average); now at {Versions(info, remote: true)}");
            return 0;
        }
        catch (Exception e) when (e is BundleUpdateException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // The check can fail too, so this may end a view that has shown nothing yet.
            view.End();
            errors.WriteLine($"update: {e.Message}");
            return 1;
        }
    }

    // Steps frames at the target rate until the task completes, driving the bundle manager's frame step.
    private static T RunFrames<T>(Task<T> task, UpdateBundleDataInfo? info, UpdateProgressView view)
    {
        var frame = TimeSpan.FromSeconds(1.0 / FramesPerSecond);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!task.IsCompleted)
        {
            var now = clock.Elapsed;
            Engine.Step((float)(now - last).TotalSeconds);
            AssetComponent.Update();
            last = now;
            // During the check there is no update data yet, so the caller passes null and no
            // progress is drawn.
            if (info is not null)
                view.Show(info);
            // A frame that took 5 ms sleeps about 11.7 ms. A frame over the budget does not sleep,
            // and the next step gets the longer time.
            var wait = frame - (clock.Elapsed - now);
            if (wait > TimeSpan.Zero)
                Thread.Sleep(wait);
        }
        // Runs for a failed task as well, since the exception is only rethrown on the next line.
        Engine.Step((float)(clock.Elapsed - last).TotalSeconds);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Each value holds the local version, then the store's. [3, 5] gives "Main v3 -&gt; v5", or
    /// "Main v5" with remote set; [5, 5] gives "Main v5" either way.
    /// </summary>
    private static string Versions(UpdateBundleDataInfo info, bool remote = false) =>
        string.Join(", ", info.PackageToVersion.Select(p => $"{p.Key} v{(remote ? p.Value[1] : p.Value[0])}"
            + (remote || p.Value[0] == p.Value[1] ? "" : $" -> v{p.Value[1]}")));
}
