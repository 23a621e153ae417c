/*
 * Holds the packaged scenes in one array that Set checks and replaces whole, so a path matches at
 * most one scene and its position is the build index.
 */
namespace Lantern.Scenes;

/// <summary>The packaged scenes by build index (0 is the start-up scene); the first scene source asked.</summary>
internal sealed class BuildList : ISceneSource
{
    private BuildScene[] _scenes = [];

    public IReadOnlyList<BuildScene> Scenes => _scenes;

    public void Set(IEnumerable<BuildScene> scenes)
    {
        var list = scenes.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in list)
        {
            if (string.IsNullOrEmpty(scene.Path))
                throw new ArgumentException("A build scene needs a path.", nameof(scenes));
            if (!seen.Add(scene.Path))
                throw new ArgumentException($"The build list names scene '{scene.Path}' twice.", nameof(scenes));
        }
        // Reached only when every path passed, so a rejected list leaves the previous one in
        // place.
        _scenes = list;
    }

    public int IndexOf(string path) => Array.FindIndex(_scenes, s => s.Path == path);

    public bool TryReadScene(string path, out string fileText)
    {
        var index = IndexOf(path);
        // ReadFile runs only on a match, and what it throws reaches the caller.
        fileText = index < 0 ? string.Empty : _scenes[index].ReadFile();
        return index >= 0;
    }
}
