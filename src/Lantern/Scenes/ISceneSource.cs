namespace Lantern.Scenes;

/// <summary>
/// A place scene files are found by path: the build list, the loaded bundles. The scene manager
/// asks its sources in order and loads from the first that has the scene. Called on the main thread.
/// </summary>
public interface ISceneSource
{
    /// <summary>Reads the scene file stored under <paramref name="path"/>; false when this source has none.</summary>
    bool TryReadScene(string path, out string fileText);
}
