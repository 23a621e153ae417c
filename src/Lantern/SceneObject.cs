using System.Reflection;
using System.Runtime.CompilerServices;
using Lantern.Scenes;

namespace Lantern;

/// <summary>
/// An object in a scene: a name, a layer, an active switch, a <see cref="Lantern.Transform"/> that
/// places it in the hierarchy, and its components.
/// Activation: an object takes part when it and all its parents are active; switching that on runs
/// Awake (first time) and OnEnable of its components, parents before children, in component order;
/// switching it off runs OnDisable in the same order (see <see cref="ObjectLifeCycle"/>).
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private Transform _transform;
    private Scene _scene;
    private bool _activeSelf = true;

    // This object and every parent switched on: kept up to date by every change of a switch or a parent,
    // so asking costs nothing however deep the object lies.
    private bool _activeInHierarchy = true;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, SceneManager.ActiveScene)
    {
    }

    /// <summary>Creates an active object with the given components at the root of the active scene.</summary>
    public SceneObject(string name, params Type[] components) : this(name, SceneManager.ActiveScene)
    {
        foreach (var type in components)
            AddComponent(type);
    }

    internal SceneObject(string name, Scene scene) : base(name)
    {
        _scene = scene;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        scene.AddRoot(this);
    }

    /// <summary>Layer number 0..31, used by physics and ray-cast masks.</summary>
    public int Layer { get; set; }

    public Transform Transform => _transform;

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene => _scene;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Switches the object; its subtree's components are enabled or disabled at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        UpdateActivation();
        if (was != ActiveInHierarchy)
            ObjectLifeCycle.RefreshSubtree(this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of <paramref name="type"/>, which must derive from <see cref="Component"/> and
    /// have a parameterless constructor. A transform subtype replaces the object's transform.
    /// Awake and OnEnable run at once when the object is active.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (ScriptHooks.TryAddComponent(this, type, out var redirected))
            return redirected!;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"Cannot add '{type.FullName}' to '{Name}': not a concrete component type.", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"Cannot create component '{type.FullName}'.", nameof(type)));
        return AttachComponent(component);
    }

    /// <summary>Attaches a component created elsewhere (a hot-code adaptor, a clone) and brings it to life.</summary>
    public Component AttachComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component.Owner is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Owner.Name}'.");
        if (component is Transform transform)
        {
            ReplaceTransform(transform);
            return transform;
        }
        component.Attach(this);
        _components.Add(component);
        ObjectLifeCycle.Refresh(this, component);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        if (ScriptHooks.TryGetComponent(this, typeof(T), out var redirected))
            return redirected as T;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        if (ScriptHooks.TryGetComponent(this, type, out var redirected))
            return redirected as Component;
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components assignable to <typeparamref name="T"/>, in component order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        if (ScriptHooks.IsInstalled && ScriptHooks.TryRedirect(RedirectableMethods.GetComponents, typeof(T), this, [], out var redirected)
            && redirected is Array { Length: > 0 } carried)
            return carried as T[] ?? carried.Cast<T>().ToArray();
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    /// <summary>First match on this object or its descendants (pre-order); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null || _transform.ChildCount == 0)
            return own;
        return HierarchyWalk.First(_transform, t => includeInactive || t.SceneObject.ActiveInHierarchy, t => t.SceneObject.GetComponent<T>());
    }

    /// <summary>First match on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
                continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
                t.SceneObject.CollectOwn(list);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Finds an active object. A path with '/' is matched from the roots of the loaded scenes
    /// ("Canvas/ScreenDebugComponent"); a plain name is searched depth first, scene by scene.
    /// </summary>
    public static SceneObject? Find(string path) => SceneManager.FindObject(path);

    /// <summary>
    /// The first object's component (or carried hot instance) assignable to <paramref name="type"/> in the
    /// loaded scenes and the kept-alive objects, scene by scene in hierarchy order; inactive objects only when asked.
    /// </summary>
    public static object? FindObjectOfType(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ScriptHooks.IsInstalled && ScriptHooks.TryRedirect(RedirectableMethods.FindObjectOfType, type, null, [type, includeInactive], out var redirected))
            return redirected;
        foreach (var found in SceneManager.ComponentsOfType(type, includeInactive))
            return found;
        return null;
    }

    /// <inheritdoc cref="FindObjectOfType(Type, bool)"/>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => FindObjectOfType(typeof(T), includeInactive) as T;

    /// <summary>All components (or carried hot instances) assignable to <paramref name="type"/>, in the order of <see cref="FindObjectOfType(Type, bool)"/>.</summary>
    public static object[] FindObjectsOfType(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ScriptHooks.IsInstalled && ScriptHooks.TryRedirect(RedirectableMethods.FindObjectsOfType, type, null, [type, includeInactive], out var redirected)
            && redirected is Array carried)
            return carried.Cast<object>().ToArray();
        return SceneManager.ComponentsOfType(type, includeInactive).ToArray();
    }

    /// <inheritdoc cref="FindObjectsOfType(Type, bool)"/>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType(typeof(T), includeInactive).Cast<T>().ToArray();

    /// <summary>Calls <paramref name="method"/> without argument on this object's script components.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public void SendMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!(ScriptHooks.IsInstalled && ScriptHooks.MayBeHotCaller(Assembly.GetCallingAssembly()) && RedirectedMessage(RedirectableMethods.SendMessage, [method, options])))
            MessageDispatcher.Send(this, method, null, false, options);
    }

    /// <summary>Calls <paramref name="method"/> with one argument on this object's script components.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public void SendMessage(string method, object? arg, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!(ScriptHooks.IsInstalled && ScriptHooks.MayBeHotCaller(Assembly.GetCallingAssembly()) && RedirectedMessage(RedirectableMethods.SendMessageWithArg, [method, arg, options])))
            MessageDispatcher.Send(this, method, arg, true, options);
    }

    /// <summary>Like <see cref="SendMessage(string, SendMessageOptions)"/> on this object and every parent.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public void SendMessageUpwards(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!(ScriptHooks.IsInstalled && ScriptHooks.MayBeHotCaller(Assembly.GetCallingAssembly()) && RedirectedMessage(RedirectableMethods.SendMessageUpwards, [method, options])))
            MessageDispatcher.SendUpwards(this, method, null, false, options);
    }

    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public void SendMessageUpwards(string method, object? arg, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!(ScriptHooks.IsInstalled && ScriptHooks.MayBeHotCaller(Assembly.GetCallingAssembly()) && RedirectedMessage(RedirectableMethods.SendMessageUpwardsWithArg, [method, arg, options])))
            MessageDispatcher.SendUpwards(this, method, arg, true, options);
    }

    /// <summary>Like <see cref="SendMessage(string, SendMessageOptions)"/> on this object and its whole subtree.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public void BroadcastMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!(ScriptHooks.IsInstalled && ScriptHooks.MayBeHotCaller(Assembly.GetCallingAssembly()) && RedirectedMessage(RedirectableMethods.BroadcastMessage, [method, options])))
            MessageDispatcher.Broadcast(this, method, null, false, options);
    }

    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public void BroadcastMessage(string method, object? arg, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!(ScriptHooks.IsInstalled && ScriptHooks.MayBeHotCaller(Assembly.GetCallingAssembly()) && RedirectedMessage(RedirectableMethods.BroadcastMessageWithArg, [method, arg, options])))
            MessageDispatcher.Broadcast(this, method, arg, true, options);
    }

    /// <summary>Keeps a root object (and its subtree) alive across single scene loads.</summary>
    public static void KeepAlive(SceneObject obj) => SceneManager.KeepAlive(obj);

    /// <summary>The component list itself, for the life cycle and the engine's own walks.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>True from the start of this object's (or an ancestor's) destroy until it is marked destroyed.</summary>
    internal bool IsBeingDestroyed { get; set; }

    internal void OnHierarchyActivationMaybeChanged(bool wasActive)
    {
        if (wasActive != ActiveInHierarchy)
            ObjectLifeCycle.RefreshSubtree(this);
    }

    /// <summary>Moves the subtree into <paramref name="scene"/>; a subtree always lies in one scene, so one already there is left alone.</summary>
    internal void MoveToScene(Scene scene)
    {
        if (_scene == scene)
            return;
        HierarchyWalk.PreOrder(_transform, t =>
        {
            t.SceneObject._scene = scene;
            return true;
        });
    }

    /// <summary>
    /// Works <see cref="ActiveInHierarchy"/> out again after this object's switch or parent changed: for this
    /// object and, where it changed, below it (an unchanged object leaves its subtree as it is).
    /// </summary>
    internal void UpdateActivation() =>
        HierarchyWalk.PreOrder(_transform, t =>
        {
            var obj = t.SceneObject;
            var now = obj._activeSelf && (t.Parent?.SceneObject.ActiveInHierarchy ?? true);
            if (now == obj._activeInHierarchy)
                return false;
            obj._activeInHierarchy = now;
            return true;
        });

    /// <summary>Moves a root object into another loaded scene.</summary>
    internal void MoveRootToScene(Scene scene)
    {
        if (_transform.Parent is not null || scene == _scene)
            return;
        _scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    /// <summary>Destroys the subtree now (see <see cref="ObjectLifeCycle"/>).</summary>
    internal void DestroyNow() => ObjectLifeCycle.Destroy(this);

    private void ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.TakeOverFrom(old);
        _components[_components.IndexOf(old)] = replacement;
        _transform = replacement;
        old.Detach();
        old.MarkDestroyed();
        ObjectLifeCycle.Refresh(this, replacement);
    }

    // Hot code's messages also reach the hot instances that adaptors carry; the redirection delivers natively too.
    private bool RedirectedMessage(MethodInfo method, object?[] args) =>
        ScriptHooks.TryRedirectFromHotCaller(method, null, this, args, out _);

    private void CollectOwn<T>(List<T> list) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class =>
        HierarchyWalk.PreOrder(_transform, t =>
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
                return false;
            t.SceneObject.CollectOwn(list);
            return true;
        });
}
