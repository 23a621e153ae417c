using Lantern;
using Lantern.Scenes;

namespace Varnock.Core;

/// <summary>
/// Binds the hot classes named by the <see cref="ClassBind"/> components of the loaded scenes. A
/// persistent object "ClassBindMgr" carries it; its state is static.
/// Order:
/// <list type="number">
/// <item><see cref="Instantiate"/> creates it once the hot assembly is loaded; its creation binds the scenes loaded then;</item>
/// <item>every scene load moves the scene to the end of <see cref="LoadedScenes"/> and binds again (bound entries are skipped);</item>
/// <item>each bind runs three passes over all components and entries: create, set values, activate;</item>
/// <item><see cref="Release"/> (a new start-up) removes it until the next hot assembly creates a new one.</item>
/// </list>
/// </summary>
public sealed class ClassBindMgr : ScriptComponent
{
    private static ClassBindMgr? _instance;
    private static List<ClassBind>? _cbs;

    /// <summary>The loaded scenes in load order, or null before the manager exists.</summary>
    public static List<Scene>? LoadedScenes { get; private set; }

    /// <summary>Creates the manager unless one exists in the scenes.</summary>
    public static void Instantiate()
    {
        if (Tools.FindObjectsOfTypeAll<ClassBindMgr>().Any(IsAlive) || IsAlive(_instance))
            return;
        var obj = new SceneObject(nameof(ClassBindMgr));
        _instance = obj.AddComponent<ClassBindMgr>();
        SceneObject.KeepAlive(obj);
    }

    /// <summary>
    /// Removes the manager now: the running domain is about to be replaced (the start-up scene is entered again),
    /// so the scenes loaded until the next <see cref="Instantiate"/> are bound by the new domain, not by the old one.
    /// </summary>
    public static void Release()
    {
        if (!IsAlive(_instance))
            return;
        var released = _instance!;
        released.Unsubscribe();
        Destroy(released.SceneObject);
    }

    /// <summary>Rescans the loaded scenes for <see cref="ClassBind"/> components and binds them.</summary>
    public static void DoBind()
    {
        _cbs = Tools.FindObjectsOfTypeAll<ClassBind>();
        DoBind(_cbs);
    }

    /// <summary>Binds one component unless the last full scan already holds it.</summary>
    public static void DoBind(ClassBind cb)
    {
        if (_cbs is not null && _cbs.Contains(cb))
            return;
        DoBind([cb]);
    }

    /// <summary>
    /// Binds in three passes, each over every component in list order and its entries in order, so
    /// every instance exists before any field refers to one: creation, values, activation. An entry
    /// that fails in a pass is reported to the exception log with its class and left out of the later
    /// passes; the other entries go on, and every component is removed once its entries were activated.
    /// </summary>
    public static void DoBind(List<ClassBind> cbs)
    {
        var failed = new HashSet<ClassData>(ReferenceEqualityComparer.Instance);
        foreach (var (cb, data) in Entries(cbs))
        {
            if (!data.Added)
                Guard(cb, data, "creating it", failed, () => cb.AddClass(data));
        }
        foreach (var (cb, data) in Entries(cbs))
        {
            if (!data.BoundData && !failed.Contains(data))
                Guard(cb, data, "setting its fields", failed, () => cb.SetVal(data));
        }
        foreach (var (cb, data) in Entries(cbs))
        {
            if (failed.Contains(data))
                cb.Remove();
            else if (!data.Activated && !Guard(cb, data, "activating it", failed, () => cb.Active(data)))
            {
                // A failing activation is not tried again by the next bind, and the component still goes.
                data.Activated = true;
                cb.Remove();
            }
        }
    }

    private static bool Guard(ClassBind cb, ClassData data, string step, HashSet<ClassData> failed, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            failed.Add(data);
            var where = cb.AttachedTo?.Name ?? "(no object)";
            Engine.ReportException(new InvalidOperationException($"Binding hot class '{data.GetClassTypeName}' on '{where}' failed while {step}: {e.Message}", e), cb);
            return false;
        }
    }

    private static IEnumerable<(ClassBind, ClassData)> Entries(List<ClassBind> cbs)
    {
        foreach (var cb in cbs.ToArray())
        {
            foreach (var data in cb.scriptsToBind.ToArray())
            {
                if (data is not null)
                    yield return (cb, data);
            }
        }
    }

    private void Awake()
    {
        if (IsAlive(_instance) && _instance != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        LoadedScenes = [SceneManager.ActiveScene];
        _cbs = [];
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        DoBind();
    }

    private void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_instance != this)
            return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        _instance = null;
        LoadedScenes = null;
        _cbs = null;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        LoadedScenes?.Remove(scene);
        LoadedScenes?.Add(scene);
        DoBind();
    }

    private static void OnSceneUnloaded(Scene scene) => LoadedScenes?.Remove(scene);
}
