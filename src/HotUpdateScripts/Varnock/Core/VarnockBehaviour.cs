using System.Reflection;
using Lantern;
using Lantern.Scripting;

namespace Varnock.Core;

/// <summary>
/// Base of the game's classes that live on a scene object without being components. Put one on an
/// object with a <c>ClassBind</c> in the scene (its fields are filled from the scene data) and declare,
/// by name and without parameters, only the methods you need. Life cycle, driven by the framework's
/// <see cref="LifeCycleMgr"/>:
/// <list type="number">
/// <item><c>Awake</c> once the object is active, right after binding;</item>
/// <item><c>OnEnable</c> in that frame, <c>Start</c> in the next;</item>
/// <item>from then on, while the object is active: <c>FixedUpdate</c> each physics step, <c>Update</c>
/// each frame, <c>LateUpdate</c> late in each frame;</item>
/// <item><c>OnDisable</c> / <c>OnEnable</c> in the first frame after the object is switched off / on again;</item>
/// <item><c>OnDestroy</c> in the first frame after the object (or the component carrying the behaviour) is
/// destroyed; nothing is called after it.</item>
/// </list>
/// A clone of the object (made with <c>EngineObject.Instantiate</c>) carries a copy of the behaviour with
/// its fields, which starts over at <c>Awake</c> on the new object.
/// </summary>
public abstract class VarnockBehaviour
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly MethodInfo RunFixedUpdateMethod = Own(nameof(RunFixedUpdate));
    private static readonly MethodInfo RunUpdateMethod = Own(nameof(RunUpdate));
    private static readonly MethodInfo RunLateUpdateMethod = Own(nameof(RunLateUpdate));

    // Set by the binder to the object this behaviour is bound to.
    private SceneObject? _sceneObject;
    private Component? _carrier;
    private bool _checked;
    private bool _active;
    private bool _destroyed;
    private Action? _fixedUpdate;
    private Action? _update;
    private Action? _lateUpdate;
    private Action? _onEnable;
    private Action? _onDisable;
    private Action? _onDestroy;

    /// <summary>The scene object this behaviour is bound to.</summary>
    /// <exception cref="InvalidOperationException">The behaviour is not bound yet.</exception>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().FullName} is not bound to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>True after <c>OnDestroy</c> ran (or would have).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>
    /// Hooks this behaviour's per-frame methods into <see cref="LifeCycleMgr"/>; the framework calls it once,
    /// after <c>Awake</c>. Further calls do nothing.
    /// </summary>
    public void Check()
    {
        if (_checked || _sceneObject is null || LifeCycleMgr.Instance is not { } manager)
            return;
        _checked = true;
        _active = _sceneObject.ActiveInHierarchy;
        _carrier = FindCarrier(_sceneObject);
        _fixedUpdate = Bind("FixedUpdate");
        _update = Bind("Update");
        _lateUpdate = Bind("LateUpdate");
        _onEnable = Bind("OnEnable");
        _onDisable = Bind("OnDisable");
        _onDestroy = Bind("OnDestroy");
        manager.AddFixedUpdateItem(this, RunFixedUpdateMethod);
        manager.AddUpdateItem(this, RunUpdateMethod);
        manager.AddLateUpdateItem(this, RunLateUpdateMethod);
    }

    /// <summary>Moves a copied behaviour to <paramref name="sceneObject"/> (a clone's object); it starts over at <c>Awake</c>.</summary>
    public void ResetVarnockBehaviour(SceneObject sceneObject)
    {
        _sceneObject = sceneObject;
        _carrier = null;
        _checked = false;
        _active = false;
        _destroyed = false;
        _fixedUpdate = _update = _lateUpdate = _onEnable = _onDisable = _onDestroy = null;
    }

    public override string ToString() => $"{GetType().FullName} on '{_sceneObject?.Name}'";

    private void RunFixedUpdate()
    {
        if (Running())
            _fixedUpdate?.Invoke();
    }

    private void RunUpdate()
    {
        if (Running())
            _update?.Invoke();
    }

    private void RunLateUpdate()
    {
        if (Running())
            _lateUpdate?.Invoke();
    }

    // Notices destruction and switching before any per-frame call; true when this call may run.
    private bool Running()
    {
        if (_destroyed)
            return false;
        if (_sceneObject is not { IsDestroyed: false } || _carrier is { IsDestroyed: true })
        {
            _destroyed = true;
            if (LifeCycleMgr.Instance is { } manager)
            {
                manager.RemoveFixedUpdateItem(this);
                manager.RemoveUpdateItem(this);
                manager.RemoveLateUpdateItem(this);
            }
            _onDestroy?.Invoke();
            return false;
        }
        var active = _sceneObject.ActiveInHierarchy;
        if (active != _active)
        {
            _active = active;
            (active ? _onEnable : _onDisable)?.Invoke();
        }
        return active;
    }

    private Action? Bind(string name)
    {
        for (var t = GetType(); t is not null && t != typeof(VarnockBehaviour); t = t.BaseType)
        {
            var method = t.GetMethods(Declared).FirstOrDefault(m => m.Name == name && m.GetParameters().Length == 0 && m.ReturnType == typeof(void));
            if (method is not null)
                return method.CreateDelegate<Action>(this);
        }
        return null;
    }

    private Component? FindCarrier(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is IAdaptor adaptor && ReferenceEquals(adaptor.HotInstance, this))
                return component;
        }
        return null;
    }

    private static MethodInfo Own(string name) => typeof(VarnockBehaviour).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
}
