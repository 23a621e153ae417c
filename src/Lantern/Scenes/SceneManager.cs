namespace Lantern.Scenes;

/// <summary>
/// The loaded scenes, the active scene (where new objects go) and the keep-alive scene that holds
/// objects surviving single scene loads.
/// </summary>
public static partial class SceneManager
{
    private static readonly List<Scene> Loaded = new();
    private static Scene? _active;
    private static Scene? _keepAlive;

    /// <summary>The scene new objects are created in; a run-time scene "Untitled" is made when none is loaded.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (_active is null || !_active.IsLoaded)
                _active = Loaded.FirstOrDefault() ?? CreateScene("Untitled");
            return _active;
        }
    }

    /// <summary>The loaded scenes in load order, without the keep-alive scene.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>The scene that holds objects kept alive across scene loads.</summary>
    public static Scene KeepAliveScene => _keepAlive ??= new Scene("KeepAlive", string.Empty, -1) { IsLoaded = true };

    /// <summary>Creates an empty loaded scene at run time.</summary>
    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name, string.Empty, -1) { IsLoaded = true };
        Loaded.Add(scene);
        return scene;
    }

    /// <summary>Makes a loaded scene the active one (raising <see cref="ActiveSceneChanged"/>); false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !Loaded.Contains(scene))
            return false;
        ChangeActive(_active is { IsLoaded: true } ? _active : null, scene);
        return true;
    }

    /// <summary>Moves the root of <paramref name="obj"/> into the keep-alive scene.</summary>
    public static void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (!root.IsDestroyed)
            root.MoveRootToScene(KeepAliveScene);
    }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveObjectToScene(SceneObject obj, Scene scene)
    {
        if (obj.Transform.Parent is not null)
            throw new ArgumentException($"'{obj.Name}' is not a root object.", nameof(obj));
        obj.MoveRootToScene(scene);
    }

    /// <summary>All scenes whose objects are searched: the loaded ones, then the keep-alive scene.</summary>
    internal static IEnumerable<Scene> SearchedScenes()
    {
        foreach (var s in Loaded)
            yield return s;
        if (_keepAlive is not null)
            yield return _keepAlive;
    }

    /// <summary>See <see cref="SceneObject.Find"/>.</summary>
    internal static SceneObject? FindObject(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var rooted = path.StartsWith('/');
        var parts = path.Trim('/').Split('/', 2);
        foreach (var scene in SearchedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (parts.Length == 2 || rooted)
                {
                    if (root.Name != parts[0])
                        continue;
                    var found = parts.Length == 2 ? root.Transform.Find(parts[1])?.SceneObject : root;
                    if (found is not null && found.ActiveInHierarchy)
                        return found;
                    continue;
                }
                var named = FindByName(root, parts[0]);
                if (named is not null)
                    return named;
            }
        }
        return null;
    }

    /// <summary>Destroys every scene and object at once (engine reset).</summary>
    internal static void DestroyAll()
    {
        foreach (var scene in SearchedScenes().ToArray())
        {
            foreach (var root in scene.GetRootObjects())
                root.DestroyNow();
            scene.IsLoaded = false;
        }
        Loaded.Clear();
        _active = null;
        _keepAlive = null;
        ClearQueuedLoads();
    }

    /// <summary>Components assignable to <paramref name="type"/> in <see cref="SearchedScenes"/>, scene by scene in hierarchy order.</summary>
    internal static IEnumerable<Component> ComponentsOfType(Type type, bool includeInactive)
    {
        foreach (var scene in SearchedScenes().ToArray())
        {
            foreach (var root in scene.GetRootObjects())
            {
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive))
                {
                    if (type.IsInstanceOfType(c))
                        yield return c;
                }
            }
        }
    }

    private static SceneObject? FindByName(SceneObject obj, string name) =>
        HierarchyWalk.First(obj.Transform, t => t.SceneObject.ActiveInHierarchy, t => t.SceneObject.Name == name ? t.SceneObject : null);
}
