using System.Globalization;
using Harbor;

namespace Varnock.Core;

/// <summary>
/// The start-up's own one-line texts for the player (failures of the update check, the download, the
/// package's initialisation and the version file), in the player's language from the texts table; the
/// details go to the log.
/// </summary>
internal static class PlayerTexts
{
    /// <summary>The status line when the package cannot be initialised.</summary>
    public static string InitialiseFailed => Localization.GetString("startup.initFailed");

    /// <summary>The title of the retry box when the version file cannot be read.</summary>
    public static string VersionUnreadable => Localization.GetString("startup.versionUnreadable");

    /// <summary>The title of the retry box after a failed check.</summary>
    public static string CheckFailed(Exception e) => e switch
    {
        InvalidDataException => Localization.GetString("startup.checkFailed.data"),
        InvalidOperationException => Localization.GetString("startup.checkFailed.busy"),
        // The check reports a network failure as a missing answer, never as an exception: these are the device's files.
        IOException or UnauthorizedAccessException => Localization.GetString("startup.checkFailed.write"),
        _ => Localization.GetString("startup.checkFailed.network"),
    };

    /// <summary>The title of the retry box after a download that a failure or a caller cancelled.</summary>
    public static string DownloadFailed(UpdateBundleDataInfo record) => record.Failure switch
    {
        BundleUpdateFailure.Download => Localization.GetString("startup.download.network"),
        BundleUpdateFailure.Write => Localization.GetString("startup.download.write"),
        BundleUpdateFailure.DiskFull => Localization.GetString("startup.download.diskFull")
            .Replace("{0}", Tools.GetDisplaySize(record.SpaceShortfall), StringComparison.Ordinal),
        _ => Localization.GetString("startup.download.cancelled"),
    };
}
