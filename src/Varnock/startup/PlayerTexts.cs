using System.Globalization;
using Harbor;

namespace Varnock.Core;

/// <summary>The one-line texts the player is shown when the update check or the download fails; the details go to the log.</summary>
internal static class PlayerTexts
{
    /// <summary>The title of the retry box after a failed check.</summary>
    public static string CheckFailed(Exception e) => e switch
    {
        InvalidDataException => "检查更新失败：服务器上的资源信息有误",
        InvalidOperationException => "检查更新失败：已有一次检查正在进行",
        _ => "检查更新失败，请检查网络后重试",
    };

    /// <summary>The title of the retry box after a download that a failure or a caller cancelled.</summary>
    public static string DownloadFailed(UpdateBundleDataInfo record) => record.Failure switch
    {
        BundleUpdateFailure.Download => "下载失败：网络异常，请检查网络后重试",
        BundleUpdateFailure.Write => "下载失败：无法写入游戏数据",
        BundleUpdateFailure.DiskFull => "下载失败：存储空间不足，还需 " + Tools.GetDisplaySize(Math.Max(0, record.NeedUpdateSize - FreeBytes())),
        _ => "下载已取消",
    };

    private static long FreeBytes()
    {
        try
        {
            return DiskSpace.AvailableBytes(AssetComponentConfig.HotfixPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }
}
