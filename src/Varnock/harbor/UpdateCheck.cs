using System.Text;
using Lantern.Networking;

namespace Harbor;

/// <summary>
/// The update check: compares each package's version log on the server with what the device has
/// and fills an <see cref="UpdateBundleDataInfo"/>. Packages are checked one after the other, in the
/// order given. Per package, in order:
/// <list type="number">
/// <item>the server's log is fetched (a package without one is skipped);</item>
/// <item>an interrupted log commit is finished, the known checksums are read from "CRCLog.txt" and
/// the log is opened for appending;</item>
/// <item>the local log is read and the bundles are compared, by file checksums or by recorded ones;</item>
/// <item>temporary files and unwanted partial downloads left by a stopped update are removed.</item>
/// </list>
/// Only one check runs at a time.
/// </summary>
internal static class UpdateCheck
{
    private const int BatchSize = 5;

    private static readonly SynchronizationContext DefaultContext = new();

    // The main thread of the running check: a check abandoned by an engine reset (its continuations
    // went with the old main-thread context) does not block the checks of the new one.
    private static SynchronizationContext? _running;
    private static Exception? _batchError;

    public static async Task<UpdateBundleDataInfo> CheckAllAsync(Dictionary<string, bool> bundlePackageNames)
    {
        ArgumentNullException.ThrowIfNull(bundlePackageNames);
        var info = new UpdateBundleDataInfo();
        switch (AssetComponentConfig.AssetLoadMode)
        {
            case AssetLoadMode.Local:
                info.NeedUpdate = false;
                AssetComponentConfig.HotfixPath = AssetComponentConfig.LocalBundlePath;
                return info;
            case AssetLoadMode.Develop:
                info.NeedUpdate = false;
                AssetLogHelper.LogError("AssetLoadMode = AssetLoadMode.Develop 只能在编辑器下运行");
                return info;
        }
        var context = SynchronizationContext.Current ?? DefaultContext;
        if (_running == context)
        {
            const string refused = "An update check is already running; a second check was refused";
            AssetLogHelper.LogError(refused);
            throw new InvalidOperationException(refused);
        }
        _running = context;
        try
        {
            info.UpdateTime = DateTime.Now.ToString();
            var staleLogs = false;
            foreach (var (package, checkFiles) in bundlePackageNames)
                staleLogs |= await CheckPackageAsync(info, package, checkFiles);
            // Logs that differ from the server's with every bundle in place are the end of an update
            // that was stopped before it replaced them: the download finishes it (with nothing to fetch).
            info.NeedUpdate = info.NeedUpdateSize >= 1 || staleLogs;
            if (!info.NeedUpdate)
                info.CloseCrcFiles();
            return info;
        }
        catch
        {
            info.CloseCrcFiles();
            throw;
        }
        finally
        {
            if (_running == context)
                _running = null;
        }
    }

    // True when the package's version log on the device is not the server's.
    private static async Task<bool> CheckPackageAsync(UpdateBundleDataInfo info, string package, bool checkFiles)
    {
        if (!PackagePathGuard.IsSafeName(package))
        {
            AssetLogHelper.LogError($"Refused to check package \"{package}\": the name would leave the package folders");
            return false;
        }
        var remote = await AssetComponent.GetRemoteBundlePackageVersionLog(package);
        if (remote is null)
        {
            AssetLogHelper.LogError("未找到远程分包: " + package);
            return false;
        }
        var folder = Path.Combine(AssetComponentConfig.HotfixPath, package);
        Directory.CreateDirectory(folder);
        PackageLogCommit.Recover(folder);

        var known = new Dictionary<string, uint>(StringComparer.Ordinal);
        info.PackageCRCDictionary[package] = known;
        var crcLog = Path.Combine(folder, CrcLog.FileName);
        if (File.Exists(crcLog))
            CrcLog.Read(File.ReadAllText(crcLog), known);
        else
            AssetComponent.CreateUpdateLogFile(crcLog, null);
        info.PackageCRCFile[package] = CrcLog.OpenAppend(crcLog);

        var local = await ReadTextAsync(AssetComponent.BundleFileExistPath(package, VersionLogText.FileName)) ?? VersionLogText.Missing;
        if (checkFiles)
            await CompareFileChecksumsAsync(info, package, remote, local);
        else
            await CompareRecordedChecksumsAsync(info, package, remote, local);

        var wanted = info.PackageNeedUpdateBundlesCRC.GetValueOrDefault(package) ?? [];
        var keep = wanted.Select(w => PackageFiles.PartialPathOf(folder, w.Key, w.Value)).ToHashSet(StringComparer.Ordinal);
        await Task.Run(() => PackageFiles.RemoveLeftovers(folder, keep.Contains));
        return remote.TrimEnd('\n') != local.TrimEnd('\n');
    }

    /// <summary>The comparison by the checksums of the files on the device, in batches of five overlapping reads.</summary>
    public static async Task CompareFileChecksumsAsync(UpdateBundleDataInfo info, string package, string remoteText, string localText)
    {
        var remote = Bookkeeping(info, package, remoteText, localText);
        var lines = remote.BundleLines.ToArray();
        var need = new Dictionary<string, long>(StringComparer.Ordinal);
        for (var first = 0; first < lines.Length; first += BatchSize)
        {
            var count = Math.Min(BatchSize, lines.Length - first);
            AssetComponent._checkCount = count;
            var batch = new TaskCompletionSource();
            for (var i = first; i < first + count; i++)
                _ = CheckFileAsync(lines[i], package, need, batch);
            await batch.Task;
            AssetComponent._checkCount = 0;
        }
        Store(info, package, need, remote);
    }

    /// <summary>
    /// Checks one bundle line against the file on the device. Always counts the batch down, also when
    /// the line is malformed: the batch then fails with that error once every check of it ended.
    /// </summary>
    public static async Task CheckFileAsync(string line, string package, Dictionary<string, long> need, TaskCompletionSource finish)
    {
        try
        {
            if (!VersionLogText.IsBlank(line))
            {
                var (name, size, crc) = VersionLogText.Bundle(line, ServerSource(package));
                if (IsConfined(name, package))
                {
                    var fileCrc = await VerifyHelper.GetFileCRC32(AssetComponent.BundleFileExistPath(package, name));
                    if (fileCrc != crc)
                    {
                        lock (need)
                            need.Add(name, size);
                    }
                }
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _batchError, e, null);
        }
        finally
        {
            // The checks of a batch resume on their caller's context, which may run them on several threads at once.
            if (Interlocked.Decrement(ref AssetComponent._checkCount) < 1)
            {
                var error = Interlocked.Exchange(ref _batchError, null);
                if (error is null)
                    finish.TrySetResult();
                else
                    finish.TrySetException(error);
            }
        }
    }

    /// <summary>The comparison by recorded checksums: the CRC log, then the packaged version log, against the server's.</summary>
    public static async Task CompareRecordedChecksumsAsync(UpdateBundleDataInfo info, string package, string remoteText, string localText)
    {
        var remote = Bookkeeping(info, package, remoteText, localText);
        var packagedText = await ReadTextAsync(Path.Combine(AssetComponentConfig.LocalBundlePath, package, VersionLogText.FileName));
        var packaged = VersionLogText.Local(packagedText, $"of package {package} in the packaged folder");
        if (!info.PackageCRCDictionary.TryGetValue(package, out var known))
            info.PackageCRCDictionary[package] = known = new Dictionary<string, uint>(StringComparer.Ordinal);
        var recorded = known.Keys.ToHashSet(StringComparer.Ordinal);
        var packagedCrc = new Dictionary<string, uint>(StringComparer.Ordinal);
        foreach (var (name, _, crc) in packaged.Bundles())
        {
            packagedCrc[name] = crc;
            known.TryAdd(name, crc);
        }

        var folder = Path.Combine(AssetComponentConfig.HotfixPath, package);
        var need = new Dictionary<string, long>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, size, crc) in remote.Bundles())
        {
            if (!seen.Add(name))
                throw new InvalidDataException($"The version log of package {package} on the server lists \"{name}\" more than once");
            if (!IsConfined(name, package))
                continue;
            if (!known.TryGetValue(name, out var knownCrc) || knownCrc != crc)
            {
                need.Add(name, size);
                continue;
            }
            var downloaded = PackageFiles.PathOf(folder, name);
            if (packagedCrc.TryGetValue(name, out var shipped) && shipped == crc)
            {
                // The packaged file is current. A downloaded copy that no log line vouches for would
                // shadow it (a process stopped between storing and recording it): it goes.
                if (!recorded.Contains(name) && File.Exists(downloaded))
                    File.Delete(downloaded);
                continue;
            }
            if (!File.Exists(downloaded))
                need.Add(name, size);
        }
        Store(info, package, need, remote);
    }

    private static VersionLogText Bookkeeping(UpdateBundleDataInfo info, string package, string remoteText, string localText)
    {
        var remote = VersionLogText.Remote(remoteText, ServerSource(package));
        var local = VersionLogText.Local(localText, $"of package {package} on the device");
        info.PackageToVersion[package] = [local.Version, remote.Version];
        info.PackageToType[package] = remote.Type;
        if (remote.Version < local.Version)
        {
            AssetLogHelper.LogError("本地版本号优先与远程版本号 " + local.Version + ">" + remote.Version + "\nlocalBundleTime: " + local.BuildTime
                + "\nremoteBundleTime: " + remote.BuildTime + "\nNote: 发送了版本回退或者忘了累进版本号");
        }
        return remote;
    }

    private static void Store(UpdateBundleDataInfo info, string package, Dictionary<string, long> need, VersionLogText remote)
    {
        var serverCrc = new Dictionary<string, uint>(StringComparer.Ordinal);
        foreach (var (name, _, crc) in remote.Bundles())
        {
            if (need.ContainsKey(name))
                serverCrc[name] = crc;
        }
        info.PackageNeedUpdateBundlesInfos[package] = need;
        info.PackageNeedUpdateBundlesCRC[package] = serverCrc;
        foreach (var size in need.Values)
        {
            info.NeedUpdateSize += size;
            info.NeedDownLoadBundleCount++;
        }
    }

    private static bool IsConfined(string name, string package)
    {
        if (PackagePathGuard.IsSafeName(name))
            return true;
        AssetLogHelper.LogError($"Refused bundle \"{name}\" of the version log of package {package}: the name would leave the package folder");
        return false;
    }

    private static string ServerSource(string package) => $"of package {package} on the server";

    /// <summary>The text at a local location (path or file URL), or null when it cannot be read.</summary>
    public static async Task<string?> ReadTextAsync(string location)
    {
        using var request = WebRequest.Get(location).Send();
        await request;
        return request.IsSuccess ? request.Text : null;
    }

    /// <summary>A version log downloaded from the server as UTF-8 text.</summary>
    public static string Decode(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }
}
