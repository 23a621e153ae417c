using Lantern.Logging;

namespace Lantern.Scenes;

// Where scene files come from, asked in this order: the build list, the loaded bundles, the added sources.
public static partial class SceneManager
{
    private static readonly BuildList Build = new();
    private static readonly List<ISceneSource> Sources = new();

    /// <summary>The packaged scenes by build index; index 0 is the start-up scene.</summary>
    public static IReadOnlyList<BuildScene> BuildList => Build.Scenes;

    /// <summary>Replaces the build list; paths must be unique and not empty.</summary>
    public static void SetBuildList(IEnumerable<BuildScene> scenes) => Build.Set(scenes);

    /// <summary>The build index of the scene at <paramref name="path"/>, or -1 when it is not in the build list.</summary>
    public static int GetBuildIndex(string path) => Build.IndexOf(path);

    /// <summary>Adds a source asked after the build list, the loaded bundles and the sources added before it; adding one twice has no effect.</summary>
    public static void AddSceneSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!Sources.Contains(source))
            Sources.Add(source);
    }

    public static void RemoveSceneSource(ISceneSource source) => Sources.Remove(source);

    /// <summary>Reads the file of the scene at <paramref name="path"/>; logs and returns false when no source has it or it cannot be read.</summary>
    private static bool TryReadSceneFile(string path, out string fileText)
    {
        fileText = string.Empty;
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Cannot load a scene without a path.");
            return false;
        }
        try
        {
            if (Build.TryReadScene(path, out fileText) || BundleSceneSource.Instance.TryReadScene(path, out fileText))
                return true;
            foreach (var source in Sources.ToArray())
            {
                if (source.TryReadScene(path, out fileText))
                    return true;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{path}' could not be read: {e.Message}");
            return false;
        }
        Log.Error($"Scene '{path}' cannot be loaded: it is neither in the build list nor in a loaded bundle.");
        return false;
    }

    /// <summary>The path of build scene <paramref name="buildIndex"/>; logs and returns null when out of range.</summary>
    private static string? BuildScenePath(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < Build.Scenes.Count)
            return Build.Scenes[buildIndex].Path;
        Log.Error($"Cannot load scene {buildIndex}: the build list has {Build.Scenes.Count} scenes.");
        return null;
    }
}
