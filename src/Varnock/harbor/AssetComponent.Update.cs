using System.Text;

namespace Harbor;

// The content update: the check that compares version logs, and the download.
public static partial class AssetComponent
{
    /// <summary>The file checks of the current batch still running.</summary>
    public static int _checkCount;

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    /// <summary>
    /// Checks every package against its version log on the server; the flag of each package chooses
    /// the comparison (true: by the checksums of the files on the device; false: by recorded ones).
    /// </summary>
    /// <exception cref="InvalidOperationException">Another check is running.</exception>
    /// <exception cref="InvalidDataException">A server's version log is malformed.</exception>
    public static Task<UpdateBundleDataInfo> CheckAllBundlePackageUpdate(Dictionary<string, bool> bundlePackageNames) =>
        UpdateCheck.CheckAllAsync(bundlePackageNames);

    /// <summary>The package's version log on the server, or null (with an error log) when it cannot be fetched.</summary>
    public static async Task<string?> GetRemoteBundlePackageVersionLog(string bundlePackageName)
    {
        var bytes = await DownloadBundleHelper.DownloadDataByUrl(AssetComponentConfig.BundleServerUrl + bundlePackageName + "/" + VersionLogText.FileName);
        if (bytes is not null)
            return UpdateCheck.Decode(bytes);
        AssetLogHelper.LogError(bundlePackageName + "获取更新索引列表失败");
        return null;
    }

    /// <summary>Finds the package's bundles to download by their recorded checksums.</summary>
    public static Task CalcNeedUpdateBundle(UpdateBundleDataInfo updateBundleDataInfo, string bundlePackageName, string remoteVersionLog, string localVersionLog) =>
        UpdateCheck.CompareRecordedChecksumsAsync(updateBundleDataInfo, bundlePackageName, remoteVersionLog, localVersionLog);

    /// <summary>Finds the package's bundles to download by the checksums of the files on the device.</summary>
    public static Task CalcNeedUpdateBundleFileCRC(UpdateBundleDataInfo updateBundleDataInfo, string bundlePackageName, string remoteVersionLog, string localVersionLog) =>
        UpdateCheck.CompareFileChecksumsAsync(updateBundleDataInfo, bundlePackageName, remoteVersionLog, localVersionLog);

    /// <summary>Checks one bundle line of the server's log against the file on the device; counts <see cref="_checkCount"/> down.</summary>
    public static Task CheckFileCRC(string remoteVersionDataLine, string bundlePackageName, Dictionary<string, long> needUpdateBundles, TaskCompletionSource finishTcs) =>
        UpdateCheck.CheckFileAsync(remoteVersionDataLine, bundlePackageName, needUpdateBundles, finishTcs);

    /// <summary>
    /// Creates or replaces a log file with <paramref name="fileData"/> and one line break (UTF-8, no
    /// byte-order mark), atomically. It runs on the main thread, so it does not wait for the device.
    /// </summary>
    public static void CreateUpdateLogFile(string filePath, string? fileData) =>
        AtomicFile.WriteAllBytes(filePath, Utf8.GetBytes((fileData ?? "") + "\n"), flushToDisk: false);

    /// <summary>
    /// Downloads every bundle the check listed, then replaces the packages' logs. Completes when done
    /// or cancelled; fails with a <see cref="BundleUpdateException"/> when a failure cancelled it.
    /// </summary>
    public static Task DownLoadUpdate(UpdateBundleDataInfo updateBundleDataInfo) => UpdateDownload.RunAsync(updateBundleDataInfo);
}
