using Lantern.Serialization;

namespace Lantern.Scenes;

// Loading and unloading. Everything requested is carried out at the start of a frame, right after
// time advances, in this order:
//  1. synchronous loads, in request order;
//  2. asynchronous unloads;
//  3. asynchronous loads that are parsed and allowed to activate, in start order, up to the first
//     that is not (it holds back those behind it).
// Activating a scene: (single mode) every other loaded scene is unloaded and the new one becomes the
// active scene; its objects are built and come to life (Awake, OnEnable); then SceneLoaded is raised.
// Work requested while this runs (from Awake or a handler) waits for the next frame.
public static partial class SceneManager
{
    private static readonly List<(Scene Scene, SceneFile File, LoadSceneMode Mode)> QueuedLoads = new();
    private static readonly List<SceneLoadOperation> AsyncLoads = new();
    private static readonly List<SceneUnloadOperation> QueuedUnloads = new();

    /// <summary>Raised after a scene's objects were built and came to life, before their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed and it left the loaded scenes.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes: the previous one (null when there was none) and the new one.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>
    /// Loads the scene at <paramref name="path"/> (the build list, then the loaded bundles); it is built
    /// at the start of the next frame. Returns the scene, not loaded yet, or null (logged) when no
    /// source has it. The file is read and parsed now.
    /// </summary>
    public static Scene? LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!TryReadSceneFile(path, out var text))
            return null;
        var scene = NewScene(path);
        QueuedLoads.Add((scene, SceneFile.Parse(text, path), mode));
        return scene;
    }

    /// <summary>Loads build scene <paramref name="buildIndex"/> like <see cref="LoadScene(string, LoadSceneMode)"/>.</summary>
    public static Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        BuildScenePath(buildIndex) is { } path ? LoadScene(path, mode) : null;

    /// <summary>
    /// Starts loading the scene at <paramref name="path"/>: the file is read now and parsed on a
    /// worker thread; see <see cref="SceneLoadOperation"/> for what follows. When no source has the
    /// scene, the operation completes at once with <see cref="SceneLoadOperation.Error"/> set.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single, bool allowActivation = true)
    {
        if (!TryReadSceneFile(path, out var text))
            return new SceneLoadOperation(mode, $"Scene '{path}' was not found.");
        var operation = new SceneLoadOperation(NewScene(path), mode, Task.Run(() => SceneFile.Parse(text, path)), allowActivation);
        AsyncLoads.Add(operation);
        return operation;
    }

    /// <summary>Starts loading build scene <paramref name="buildIndex"/> like <see cref="LoadSceneAsync(string, LoadSceneMode, bool)"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single, bool allowActivation = true) =>
        BuildScenePath(buildIndex) is { } path
            ? LoadSceneAsync(path, mode, allowActivation)
            : new SceneLoadOperation(mode, $"Build index {buildIndex} is out of range.");

    /// <summary>
    /// Unloads a loaded scene now: its objects are destroyed (OnDisable, OnDestroy), it leaves the
    /// loaded scenes and <see cref="SceneUnloaded"/> is raised; when it was active, the first loaded
    /// scene becomes active. False when it is not loaded (the keep-alive scene never is).
    /// </summary>
    public static bool UnloadScene(Scene scene) => Unload(scene, chooseNextActive: true);

    /// <summary>Unloads a scene at the start of the next frame; the operation's error says when it was not loaded.</summary>
    public static SceneUnloadOperation UnloadSceneAsync(Scene scene)
    {
        var operation = new SceneUnloadOperation(scene);
        QueuedUnloads.Add(operation);
        return operation;
    }

    /// <summary>The first loaded scene with this path, or null.</summary>
    public static Scene? GetSceneByPath(string path) => Loaded.FirstOrDefault(s => s.Path == path);

    /// <summary>The first loaded scene with this name, or null.</summary>
    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Carries out the requested loads and unloads; the frame loop calls it once per frame, after time.</summary>
    internal static void RunQueuedLoads()
    {
        if (QueuedLoads.Count == 0 && QueuedUnloads.Count == 0 && AsyncLoads.Count == 0)
            return;
        var loads = QueuedLoads.ToArray();
        QueuedLoads.Clear();
        foreach (var (scene, file, mode) in loads)
            Activate(scene, file, mode);

        var unloads = QueuedUnloads.ToArray();
        QueuedUnloads.Clear();
        foreach (var operation in unloads)
            operation.Finish(Unload(operation.Scene, chooseNextActive: true) ? string.Empty : $"Scene '{operation.Scene}' is not loaded.");

        var ready = new List<SceneLoadOperation>();
        foreach (var operation in AsyncLoads)
        {
            if (!operation.IsReady || !operation.AllowActivation)
                break;
            ready.Add(operation);
        }
        AsyncLoads.RemoveRange(0, ready.Count);
        foreach (var operation in ready)
        {
            if (operation.TryTakeFile(out var file, out var error))
                Activate(operation.Scene!, file, operation.Mode);
            operation.Finish(error);
        }
    }

    /// <summary>Drops requested loads and unloads (engine reset); their operations never complete.</summary>
    private static void ClearQueuedLoads()
    {
        QueuedLoads.Clear();
        AsyncLoads.Clear();
        QueuedUnloads.Clear();
    }

    private static Scene NewScene(string path) => new(Path.GetFileNameWithoutExtension(path), path, GetBuildIndex(path));

    private static void Activate(Scene scene, SceneFile file, LoadSceneMode mode)
    {
        var previous = _active is { IsLoaded: true } ? _active : null;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var other in Loaded.ToArray())
                Unload(other, chooseNextActive: false);
        }
        scene.IsLoaded = true;
        Loaded.Add(scene);
        if (mode == LoadSceneMode.Single || previous is null)
            ChangeActive(previous, scene);
        try
        {
            file.BuildInto(scene);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, null);
        }
        Raise(SceneLoaded, h => h(scene, mode));
    }

    private static bool Unload(Scene scene, bool chooseNextActive)
    {
        if (!scene.IsLoaded || !Loaded.Contains(scene))
            return false;
        // OnDestroy handlers may create objects in the scene being unloaded; those go with it.
        for (var pass = 0; pass < 8 && scene.RootCount > 0; pass++)
        {
            foreach (var root in scene.GetRootObjects())
            {
                try
                {
                    EngineObject.DestroyImmediate(root);
                }
                catch (Exception e)
                {
                    Engine.ReportException(e, root);
                }
            }
        }
        Loaded.Remove(scene);
        scene.IsLoaded = false;
        Raise(SceneUnloaded, h => h(scene));
        if (chooseNextActive && _active == scene)
        {
            _active = null;
            if (Loaded.Count > 0)
                ChangeActive(scene, Loaded[0]);
        }
        return true;
    }

    /// <summary>Makes <paramref name="next"/> the active scene and raises <see cref="ActiveSceneChanged"/> when it changed.</summary>
    private static void ChangeActive(Scene? previous, Scene next)
    {
        _active = next;
        if (previous != next)
            Raise(ActiveSceneChanged, h => h(previous, next));
    }

    private static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, null);
            }
        }
    }
}
