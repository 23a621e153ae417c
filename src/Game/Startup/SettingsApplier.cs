using Harbor;
using Lantern;
using Lantern.IO;

namespace Game.Startup;

/// <summary>Hands the game's settings to the engine and the bundle manager before the start-up scene loads.</summary>
public static class SettingsApplier
{
    /// <summary>Applies <paramref name="settings"/>; the packaged folder must already be final (the development start moves it).</summary>
    public static void Apply(GameSettings settings)
    {
        Application.Version = settings.Version;
        AssetComponentConfig.AssetLoadMode = settings.LoadMode;
        AssetComponentConfig.BundleServerUrl = settings.ReleaseUrl;
        AssetComponentConfig.DefaultBundlePackageName = settings.MainPackageName;
        AssetComponentConfig.LocalBundlePath = DataFolders.PackagedPath;
        AssetComponentConfig.HotfixPath = DataFolders.PersistentPath;
    }
}
