namespace Harbor;

/// <summary>
/// The update download. In order:
/// <list type="number">
/// <item>refuse a mode other than <c>Build</c>; refuse a disk with too little free space;</item>
/// <item>queue one <see cref="DownLoadTask"/> per bundle and start <see cref="AssetComponentConfig.MaxDownLoadCount"/>
/// of them; each finished one starts the next; the progress step runs on the frame hook;</item>
/// <item>after the last bundle: close the checksum logs, then per package fetch its index files
/// (not for an origin package) and version log and replace them in one commit;</item>
/// <item>remove bundle files the new logs no longer list; report 100 %, the finish callback, "下载完成".</item>
/// </list>
/// A cancel ends it at once (requests in flight are aborted and nothing more is stored); a failure
/// cancels too and makes the task fail with a <see cref="BundleUpdateException"/> giving the reason.
/// </summary>
internal static class UpdateDownload
{
    public static async Task RunAsync(UpdateBundleDataInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (AssetComponentConfig.AssetLoadMode != AssetLoadMode.Build)
        {
            AssetLogHelper.LogError("AssetLoadMode != AssetLoadMode.Build 不需要更新");
            return;
        }
        if (info.Cancel)
            return;
        CheckFreeSpace(info);
        var run = new DownloadRun(info);
        QueueTasks(info, run);
        for (var i = 0; i < AssetComponentConfig.MaxDownLoadCount && run.StartNext(); i++)
        {
        }
        if (info.NeedDownLoadBundleCount <= 0 && run.IsEmpty)
            run.DownloadingKey.TrySetResult();
        AssetComponent.DownLoadAction += info.UpdateProgress;

        await Task.WhenAny(run.DownloadingKey.Task, info.Cancelled);
        if (info.Cancel)
        {
            // Nothing may still be writing into the package folder when the caller goes on.
            run.Abort();
            await run.AllStarted();
            EndCancelled(info);
            return;
        }
        info.CloseCrcFiles();

        foreach (var package in info.PackageNeedUpdateBundlesInfos.Keys)
        {
            if (info.Cancel)
                break;
            await ReplaceLogsAsync(info, package);
        }
        if (info.Cancel)
        {
            EndCancelled(info);
            return;
        }
        // File-system work off the main thread: committing logs and sweeping folders waits for the disk.
        var log = MainThreadLog.Capture();
        foreach (var package in info.PackageNeedUpdateBundlesInfos.Keys)
            await Task.Run(() => RemoveObsoleteFiles(package, log));
        info.SmoothProgress = 100;
        AssetComponent.DownLoadAction -= info.UpdateProgress;
        info.FinishCallback?.Invoke();
        AssetLogHelper.Log("下载完成");
    }

    private static void QueueTasks(UpdateBundleDataInfo info, DownloadRun run)
    {
        foreach (var (package, bundles) in info.PackageNeedUpdateBundlesInfos)
        {
            var queue = new Queue<DownLoadTask>();
            run.Queues[package] = queue;
            var folder = Path.Combine(AssetComponentConfig.HotfixPath, package);
            Directory.CreateDirectory(folder);
            var crcs = info.PackageNeedUpdateBundlesCRC.GetValueOrDefault(package);
            foreach (var (name, size) in bundles)
            {
                queue.Enqueue(new DownLoadTask
                {
                    UpdateBundleDataInfo = info,
                    DownLoadingKey = run.DownloadingKey,
                    PackageDownLoadTask = run.Queues,
                    PackegName = package,
                    DownLoadPackagePath = folder,
                    FileName = name,
                    FileSize = size,
                    FileCRC = crcs is not null && crcs.TryGetValue(name, out var crc) ? crc : throw MissingCrc(package, name),
                    Run = run,
                });
            }
        }
    }

    /// <summary>
    /// The space that downloading files of <paramref name="sizes"/> asks for: all of them, plus room for the
    /// temporary copies of the files in flight (an old file is freed only when its new one replaces it).
    /// </summary>
    public static long SpaceNeeded(IEnumerable<long> sizes)
    {
        var all = sizes.ToList();
        return all.Sum() + all.OrderDescending().Take(AssetComponentConfig.MaxDownLoadCount).Sum();
    }

    private static void CheckFreeSpace(UpdateBundleDataInfo info)
    {
        var needed = SpaceNeeded(info.PackageNeedUpdateBundlesInfos.Values.SelectMany(b => b.Values));
        var free = DiskSpace.AvailableBytes(AssetComponentConfig.HotfixPath);
        if (free >= needed)
            return;
        var reason = $"存储空间不足: 更新需要 {needed} 字节, {AssetComponentConfig.HotfixPath} 只剩 {free} 字节";
        // Set before the failure is reported: the player is told what to free from it.
        info.SpaceShortfall = needed - free;
        info.Fail(reason, BundleUpdateFailure.DiskFull);
        throw new BundleUpdateException(reason, BundleUpdateFailure.DiskFull) { NeededBytes = needed, FreeBytes = free };
    }

    private static async Task ReplaceLogsAsync(UpdateBundleDataInfo info, string package)
    {
        var names = info.PackageToType.GetValueOrDefault(package) == UpdateBundleDataInfo.PackageType.Origin
            ? [VersionLogText.FileName]
            : new[] { PackageInitializer.FileLogs, PackageInitializer.DependLogs, PackageInitializer.GroupLogs, VersionLogText.FileName };
        // Fetched side by side: they are replaced together or not at all, so their order does not matter.
        var bodies = await Task.WhenAll(names.Select(name => DownloadBundleHelper.DownloadDataByUrl(AssetComponentConfig.BundleServerUrl + package + "/" + name)));
        if (bodies.Any(b => b is null))
        {
            info.Fail("获取Log表失败, PackageName: " + package, BundleUpdateFailure.Download);
            return;
        }
        var logs = names.Zip(bodies, (name, bytes) => (name, UpdateCheck.Decode(bytes!))).ToList();
        try
        {
            var folder = Path.Combine(AssetComponentConfig.HotfixPath, package);
            await Task.Run(() => PackageLogCommit.Write(folder, logs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            info.Fail($"写入文件失败: {package} 的索引文件: {e.Message}", BundleUpdateFailure.Write);
        }
    }

    private static void RemoveObsoleteFiles(string package, MainThreadLog log)
    {
        var folder = Path.Combine(AssetComponentConfig.HotfixPath, package);
        try
        {
            var versionLog = VersionLogText.Local(File.ReadAllText(Path.Combine(folder, VersionLogText.FileName)), $"of package {package} on the device");
            var listed = versionLog.Bundles().Select(b => b.Name.Replace('\\', '/')).ToHashSet(StringComparer.Ordinal);
            foreach (var removed in PackageFiles.RemoveUnlisted(folder, listed))
                log.Run(() => AssetLogHelper.Log($"Removed {removed} of package {package}: the new version log no longer lists it"));
            CrcLog.Compact(Path.Combine(folder, CrcLog.FileName), name => listed.Contains(name.Replace('\\', '/')));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The update itself succeeded; files left over cost only space and go with the next update.
            log.Error($"Obsolete files of package {package} could not be removed: {e.Message}");
        }
    }

    private static void EndCancelled(UpdateBundleDataInfo info)
    {
        if (info.FailureReason is { } reason)
            throw new BundleUpdateException(reason, info.Failure!.Value);
    }

    private static InvalidOperationException MissingCrc(string package, string name) =>
        new($"The update record has no server checksum for \"{name}\" of package {package}; only records made by the update check can be downloaded");
}
