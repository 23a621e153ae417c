using System.Diagnostics;

namespace Harbor;

/// <summary>
/// The download of one bundle file of an update. In order, off the main thread: fetch (verified
/// against the server's size and CRC; files above 2 MiB streamed to a partial file and resumed), store
/// under its name (temporary file, flush, rename), start the next waiting task; then on the main
/// thread: record its checksum and speed, count it, and complete the downloading key after the last
/// file. A cancelled update stores nothing and starts nothing.
/// </summary>
public sealed class DownLoadTask
{
    /// <summary>Bodies above this size are streamed to disk instead of being held in memory.</summary>
    public const long StreamedSize = 2097152;

    public UpdateBundleDataInfo UpdateBundleDataInfo = null!;

    /// <summary>Completed when every listed bundle is stored.</summary>
    public TaskCompletionSource DownLoadingKey = null!;

    /// <summary>The waiting tasks of every package, shared by all tasks of the update.</summary>
    public Dictionary<string, Queue<DownLoadTask>> PackageDownLoadTask = null!;

    public string PackegName = "";

    /// <summary>The package's folder in the persistent data folder.</summary>
    public string DownLoadPackagePath = "";

    /// <summary>The bundle file name as the version log gives it ("\" separates folders).</summary>
    public string FileName = "";

    /// <summary>The size the version log gives.</summary>
    public long FileSize;

    /// <summary>The CRC the version log gives; the download must match it.</summary>
    public uint FileCRC;

    internal DownloadRun Run = null!;

    /// <summary>Downloads and stores the file, starts the next waiting task, then records the file on the main thread.</summary>
    public async Task DownLoad()
    {
        if (Run.Cancel.IsCancellationRequested)
            return;
        var url = AssetComponentConfig.BundleServerUrl + PackegName + "/" + string.Join('/', FileName.Split('\\').Select(Uri.EscapeDataString));
        var target = PackageFiles.PathOf(DownLoadPackagePath, FileName);
        var clock = Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var stored = FileSize > StreamedSize
                ? await DownloadStreamed(url, target).ConfigureAwait(false)
                : await DownloadInMemory(url, target).ConfigureAwait(false);
            if (!stored)
            {
                if (!Run.Cancel.IsCancellationRequested)
                    Run.Fail("下载资源失败: " + url, BundleUpdateFailure.Download);
                return;
            }
        }
        catch (Exception e) when (DiskSpace.IsFull(e))
        {
            Run.FailDiskFull($"存储空间不足: 写入文件失败: {target}: {e.Message}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Run.Fail($"写入文件失败: {target}: {e.Message}", BundleUpdateFailure.Write);
            return;
        }
        catch (Exception e)
        {
            // Nobody awaits a download task but the update: whatever ends it must end the update too.
            Run.Fail($"下载资源失败: {url}: {e}", BundleUpdateFailure.Download);
            return;
        }
        var speed = (int)(FileSize / Math.Max(clock.Elapsed.TotalSeconds, 1e-3));
        Run.StartNext();
        Run.Log.Run(() => Record(speed));
    }

    // On the main thread: the record is only ever changed there.
    private void Record(int speed)
    {
        var info = UpdateBundleDataInfo;
        if (info.Cancel)
            return;
        info.AddSpeedQueue(speed);
        info.AddCRCFileInfo(PackegName, FileName, FileCRC);
        Run.Stored.Add((PackegName, FileName));
        info.FinishUpdateSize += FileSize;
        info.FinishDownLoadBundleCount += 1;
        if (info.FinishDownLoadBundleCount >= info.NeedDownLoadBundleCount)
        {
            info.FinishUpdate = true;
            DownLoadingKey.TrySetResult();
        }
    }

    private async Task<bool> DownloadInMemory(string url, string target)
    {
        var bytes = await DownloadBundleHelper.DownloadDataByUrl(url, FileSize, FileCRC, Run.Cancel, Run.Log).ConfigureAwait(false);
        if (bytes is null || Run.Cancel.IsCancellationRequested)
            return bytes is not null;
        AtomicFile.WriteAllBytes(target, bytes, flushToDisk: false);
        return true;
    }

    private async Task<bool> DownloadStreamed(string url, string target)
    {
        var partial = PackageFiles.PartialPathOf(DownLoadPackagePath, FileName, FileCRC);
        var whole = await DownloadBundleHelper.DownloadFileByUrl(url, partial, FileSize, FileCRC, Run.Cancel, Run.Log).ConfigureAwait(false);
        if (whole && !Run.Cancel.IsCancellationRequested)
            AtomicFile.Replace(partial, target);
        return whole;
    }
}
