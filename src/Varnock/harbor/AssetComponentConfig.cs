using Lantern.IO;

namespace Harbor;

/// <summary>
/// Configuration of the bundle manager. The start-up driver writes the load mode, server address and
/// main package name before any package is initialised.
/// </summary>
public static class AssetComponentConfig
{
    /// <summary>Address used until the start-up driver sets its configured one (the local store).</summary>
    public const string DefaultBundleServerUrl = "http://127.0.0.1:8080/BundleData/";

    /// <summary>Where packages are read from.</summary>
    public static AssetLoadMode AssetLoadMode = AssetLoadMode.Local;

    /// <summary>Root of downloaded packages, looked up first in <see cref="Harbor.AssetLoadMode.Build"/> mode.</summary>
    public static string HotfixPath = DataFolders.PersistentPath;

    /// <summary>Root of the packages shipped with the app (read-only).</summary>
    public static string LocalBundlePath = DataFolders.PackagedPath;

    /// <summary>Base URL of the remote package store, ending in "/".</summary>
    public static string BundleServerUrl = DefaultBundleServerUrl;

    /// <summary>Parallel download workers of the update download.</summary>
    public static int MaxDownLoadCount = 8;

    /// <summary>HTTP attempts per downloaded file, the first included.</summary>
    public static int ReDownLoadCount = 3;

    /// <summary>Seconds a download may go without receiving a byte before the attempt counts as failed.</summary>
    public static float DownLoadIdleTimeout = 30f;

    /// <summary>Package used by loads and <c>UnLoadByPath</c> given no package name.</summary>
    public static string DefaultBundlePackageName = "";
}
