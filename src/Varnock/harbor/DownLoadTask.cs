using Lantern;

namespace Harbor;

/// <summary>
/// The download of one bundle file of an update. In order: fetch (verified against the server's size
/// and CRC; files above 2 MiB streamed to a partial file and resumed), store under its name (temporary
/// file, flush, rename), record its checksum, count it, start the next waiting task, and complete the
/// downloading key after the last file. A cancelled update stores nothing and starts nothing.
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

    /// <summary>Downloads and stores the file, then starts the next waiting task.</summary>
    public async Task DownLoad()
    {
        var info = UpdateBundleDataInfo;
        if (info.Cancel)
            return;
        var segments = FileName.Split('\\');
        var url = AssetComponentConfig.BundleServerUrl + PackegName + "/" + string.Join('/', segments.Select(Uri.EscapeDataString));
        var target = PackageFiles.PathOf(DownLoadPackagePath, FileName);
        var started = Time.RealtimeSinceStartup;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var stored = FileSize > StreamedSize
                ? await DownloadStreamed(url, target)
                : await DownloadInMemory(url, target);
            if (!stored)
            {
                info.Fail("下载资源失败: " + url, BundleUpdateFailure.Download);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            info.Fail($"写入文件失败: {target}: {e.Message}", BundleUpdateFailure.Write);
            return;
        }
        catch (Exception e)
        {
            // Nobody awaits a download task but the update: whatever ends it must end the update too.
            info.Fail($"下载资源失败: {url}: {e}", BundleUpdateFailure.Download);
            return;
        }
        if (info.Cancel)
            return;
        var elapsed = Math.Max(Time.RealtimeSinceStartup - started, 1e-3f);
        info.AddSpeedQueue((int)(FileSize / elapsed));
        info.AddCRCFileInfo(PackegName, FileName, FileCRC);
        info.FinishUpdateSize += FileSize;
        info.FinishDownLoadBundleCount += 1;
        Run.StartNext();
        if (info.FinishDownLoadBundleCount >= info.NeedDownLoadBundleCount)
        {
            info.FinishUpdate = true;
            DownLoadingKey.TrySetResult();
        }
    }

    private async Task<bool> DownloadInMemory(string url, string target)
    {
        var bytes = await DownloadBundleHelper.DownloadDataByUrl(url, FileSize, FileCRC, Run.Cancel);
        if (bytes is null || UpdateBundleDataInfo.Cancel)
            return bytes is not null;
        AtomicFile.WriteAllBytes(target, bytes, flushToDisk: false);
        return true;
    }

    private async Task<bool> DownloadStreamed(string url, string target)
    {
        var partial = PackageFiles.PartialPathOf(DownLoadPackagePath, FileName, FileCRC);
        var whole = await DownloadBundleHelper.DownloadFileByUrl(url, partial, FileSize, FileCRC, Run.Cancel);
        if (whole && !UpdateBundleDataInfo.Cancel)
            AtomicFile.Replace(partial, target);
        return whole;
    }
}
