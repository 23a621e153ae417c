using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lantern;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object stays a valid reference but reports <see cref="IsDestroyed"/>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>The object's name; not unique. A component's name is its scene object's.</summary>
    public virtual string Name { get; set; }

    /// <summary>A process-wide unique id, stable for the object's life.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object was destroyed (or its asset released).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Destroys at the end of the current frame (or after <paramref name="delay"/> seconds of game
    /// time): a scene object with its subtree, a component, or an asset. Until then it stays alive.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0)
    {
        if (obj is not null)
            Engine.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed)
            Engine.DestroyNow(obj);
    }

    /// <summary>
    /// Clones a scene object (or the object of a component, returning the matching component of the
    /// clone) with its subtree, deep-copying saved fields and remapping references inside the tree.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        Clone(original, parent, worldPositionStays, ScriptHooks.IsInstalled ? Assembly.GetCallingAssembly() : null);

    /// <summary>Clones like <see cref="Instantiate{T}(T, Transform?, bool)"/> and places the clone at a world position and rotation.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // It asks for its caller.
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        var result = Clone(original, parent, worldPositionStays: false, ScriptHooks.IsInstalled ? Assembly.GetCallingAssembly() : null);
        var t = result is SceneObject o ? o.Transform : ((Component)(object)result).Transform;
        t.Position = position;
        t.Rotation = rotation;
        return result;
    }

    // caller: the assembly of the code that called Instantiate, while hot code is loaded (else null).
    private static T Clone<T>(T original, Transform? parent, bool worldPositionStays, Assembly? caller) where T : EngineObject
    {
        if (caller is not null && RedirectedClone(original, parent, worldPositionStays, caller, out var redirected))
            return (T)redirected;
        var (source, component) = SourceOf(original);
        var cloner = new Serialization.ObjectCloner();
        var clone = cloner.Clone(source, null, parent, worldPositionStays);
        return (T)(component is null ? clone : cloner.CloneOf(component));
    }

    // A hot component, or any clone made by hot code, is cloned by the hot-code domain (it also gives the
    // copied adaptors their hot instances).
    private static bool RedirectedClone(EngineObject original, Transform? parent, bool worldPositionStays, Assembly caller, out EngineObject clone)
    {
        clone = original;
        object?[] args = [original, parent, worldPositionStays];
        var method = RedirectableMethods.Instantiate;
        var done = ScriptHooks.TryRedirect(method, original.GetType(), null, args, out var result)
            || (ScriptHooks.MayBeHotCaller(caller) && ScriptHooks.TryRedirectFromHotCaller(method, null, null, args, out result));
        if (!done || result is not EngineObject copy)
            return false;
        clone = copy;
        return true;
    }

    private static (SceneObject Source, Component? Component) SourceOf(EngineObject original)
    {
        ObjectDisposedException.ThrowIf(original.IsDestroyed, original);
        return original switch
        {
            SceneObject o => (o, null),
            Component c => (c.SceneObject, c),
            _ => throw new ArgumentException($"Cannot clone '{original.Name}': only scene objects and components can be cloned.", nameof(original)),
        };
    }

    /// <summary>Marks the object destroyed; subclasses release what they hold in <see cref="OnDestroyed"/>.</summary>
    protected internal void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        if (this is Assets.Asset or Bundles.Bundle)
            Assets.Asset.CountDestroyed();
        OnDestroyed();
    }

    /// <summary>Called once when the object becomes destroyed.</summary>
    protected virtual void OnDestroyed()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
