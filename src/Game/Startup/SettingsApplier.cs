using GamePlay.InitGameAndSDK;
using Harbor;
using Lantern;
using Lantern.IO;
using TapSdk.Update;
using Varnock.Core;

namespace Game.Startup;

/// <summary>
/// Hands the game's settings to the engine, the start-up driver, the store update, the login screen and
/// the hot-assembly loader before the start-up scene loads. The bundle manager's load mode, server and main package are
/// not written here: the driver writes them after the version check.
/// </summary>
public static class SettingsApplier
{
    /// <summary>
    /// Applies <paramref name="settings"/>; the packaged folder must already be final (the development
    /// start moves it). A relative "publicKeyPath" starts from <paramref name="appFolder"/>.
    /// </summary>
    /// <exception cref="InvalidDataException">The public key file named by the settings cannot be read.</exception>
    public static void Apply(GameSettings settings, string appFolder)
    {
        Application.Version = settings.Version;
        if (settings.Language.Length > 0)
            Application.SystemLanguage = settings.Language;
        StartupSettings.VersionBaseUrl = settings.ReleaseStoreUrl;
        StartupSettings.ReleaseUrl = settings.ReleaseUrl;
        StartupSettings.DebugUrl = settings.DebugUrl;
        StartupSettings.LoadMode = settings.LoadMode;
        StartupSettings.MainPackageName = settings.MainPackageName;
        StartupSettings.MainPackageKey = settings.MainPackageKey;
        StartupSettings.MainPackageCheckCRC = settings.MainPackageCheckCrc;
        StartupSettings.StoreAppId = settings.StoreAppId;
        TapUpdate.Store = new BrowserStoreUpdate(settings.ReleaseStoreUrl);
        InitTapTapSDK.CLIENT_ID = settings.TapClientId;
        InitTapTapSDK.CLIENT_TOKEN = settings.TapClientToken;
        InitTapTapSDK.SERVER_URL = settings.LoginServerUrl;
        InitTapTapSDK.ANTI_ADDICTION_URL = settings.AntiAddictionUrl;
        AssetComponentConfig.LocalBundlePath = DataFolders.PackagedPath;
        AssetComponentConfig.HotfixPath = DataFolders.PersistentPath;
        HotAssemblySettings.AssemblyKey = settings.HotAssemblyKey;
        HotAssemblySettings.AllowUnverifiedCode = settings.AllowUnverifiedCode;
        if (settings.PublicKeyPath.Length == 0)
            HotAssemblySettings.ResetPublicKey();
        else
            HotAssemblySettings.PublicKeyPem = ReadPublicKey(settings, Path.GetFullPath(settings.PublicKeyPath, appFolder));
    }

    private static string ReadPublicKey(GameSettings settings, string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw settings.Problem($"publicKeyPath names the hot assembly's public key {path} (a path from the game's folder), which cannot be read: {e.Message}", e);
        }
    }
}
