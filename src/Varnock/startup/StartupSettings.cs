using Harbor;

namespace Varnock.Core;

/// <summary>
/// The deployment's settings of the start-up driver. The app sets them before the start-up scene
/// loads; a new <see cref="Updater"/> takes them as its field values, which the scene may override.
/// They are not the bundle manager's configuration: only the driver writes that, after the version check.
/// </summary>
public static class StartupSettings
{
    /// <summary>The release file store's base address, ending in "/"; the version file is <see cref="VersionFile"/> below it.</summary>
    public static string VersionBaseUrl { get; set; } = "http://127.0.0.1:17800/";

    /// <summary>The version file's place below <see cref="VersionBaseUrl"/>.</summary>
    public const string VersionFile = "Version/version.json";

    /// <summary>The package server used when the debug switch is off.</summary>
    public static string ReleaseUrl { get; set; } = "http://127.0.0.1:17800/BundleData/";

    /// <summary>The package server used when the debug switch is on.</summary>
    public static string DebugUrl { get; set; } = "http://127.0.0.1:17800/BundleData";

    /// <summary>The load mode handed to the bundle manager.</summary>
    public static AssetLoadMode LoadMode { get; set; } = AssetLoadMode.Develop;

    public static string MainPackageName { get; set; } = "Main";

    /// <summary>The main package's key; empty when it is not scrambled.</summary>
    public static string MainPackageKey { get; set; } = "";

    /// <summary>The update check's comparison rule: true compares the checksums of the files on the device.</summary>
    public static bool MainPackageCheckCRC { get; set; } = true;

    /// <summary>The game's id in the store, given to the store update.</summary>
    public static string StoreAppId { get; set; } = "";

    /// <summary>The address of the version file.</summary>
    public static string VersionFileUrl => VersionBaseUrl + VersionFile;
}
