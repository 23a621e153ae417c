using Lantern.Bundles;
using Lantern.Scenes;
using Lantern.Serialization;
using Varnock.Core;

namespace Game.Startup;

/// <summary>The start-up scene: build index 0, shipped beside the executable (not in a package, so it runs before any update).</summary>
public static class StartupScene
{
    /// <summary>The scene's path in the build list.</summary>
    public const string Path = "Assets/Startup/Startup.scene";

    /// <summary>Where the build puts the scene file, below the executable's folder.</summary>
    public const string File = "Scenes/Startup.scene";

    /// <summary>
    /// Where the build puts the start-up's copy of the texts table, below the executable's folder: the
    /// start-up screens show their texts before the main package (which holds the table too) is initialised.
    /// </summary>
    public const string TextsFile = "Startup/Localization.csv";

    /// <summary>Makes the start-up scene the build list, read from <paramref name="appFolder"/> with its pictures and texts beside it.</summary>
    public static void Register(string appFolder)
    {
        Localization.StartupTablePath = System.IO.Path.Combine(appFolder, TextsFile);
        if (SceneFile.DefaultAssetProvider is not StartupArt)
            SceneFile.DefaultAssetProvider = new StartupArt(appFolder, LoadedBundleAssets.Instance);
        SceneManager.SetBuildList([BuildScene.FromFile(Path, SourceFiles.Find(appFolder, File))]);
    }

    /// <summary>Loads the start-up scene as the only scene; it is built at the start of the next frame.</summary>
    public static void Load() => SceneManager.LoadScene(0);
}
