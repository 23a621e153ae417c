using Lantern;
using Lantern.Scenes;
using Lantern.Scripting;

namespace Varnock.Core;

// Scene objects, adaptors and the hot instances they carry; all against the running domain.
public static partial class Tools
{
    /// <summary>
    /// The scene object behind <paramref name="value"/>: a scene object itself, the object a hot
    /// instance is carried on, the object a component sits on; null for anything else.
    /// </summary>
    public static SceneObject? GetSceneObject(object? value) => value switch
    {
        SceneObject obj => obj,
        _ when IsHotInstance(value) => FindGOForHotClass(value!),
        Component component => component.AttachedTo,
        _ => null,
    };

    /// <summary>For a hot script component, the scene object of its carrier (of itself when attached natively); else null.</summary>
    public static SceneObject? FindGOForHotClass(object instance) =>
        instance is ScriptComponent component ? component.AttachedTo : null;

    /// <summary>
    /// The value a field of <paramref name="fieldType"/> gets from a referenced object: the object
    /// itself when it has that type, the placement component, the first carried hot instance that
    /// fits a hot type, or the first native component of that type; null when nothing matches.
    /// </summary>
    public static object? GetInstanceFromGO(Type fieldType, object? value)
    {
        if (value is null)
            return null;
        var type = value.GetType();
        if (type == fieldType || (type.FullName is not null && type.FullName == fieldType.FullName))
            return value;
        var obj = value switch
        {
            SceneObject o => o,
            Component c => c.AttachedTo,
            _ => null,
        };
        if (obj is null)
            return null;
        if (fieldType == typeof(Transform))
            return obj.Transform;
        if (IsHotType(fieldType))
        {
            foreach (var adaptor in AdaptorsOf(obj))
            {
                if (fieldType.IsInstanceOfType(adaptor.HotInstance))
                    return adaptor.HotInstance;
            }
            return null;
        }
        return obj.Components.FirstOrDefault(c => !c.IsDestroyed && GetRealType(fieldType)!.IsInstanceOfType(c));
    }

    /// <summary>All adaptor components on active objects of the loaded scenes (then of the kept-alive objects), in hierarchy order.</summary>
    public static List<IAdaptor> GetAllComponentAdapters()
    {
        var found = new List<IAdaptor>();
        foreach (var scene in SceneManager.LoadedScenes.Append(SceneManager.KeepAliveScene))
        {
            foreach (var root in scene.RootObjects)
                found.AddRange(root.GetComponentsInChildren<ScriptComponent>().OfType<IAdaptor>());
        }
        return found;
    }

    /// <summary>The hot instances carried on <paramref name="obj"/> whose type fits the named hot type; empty when none or no such type.</summary>
    public static object[] GetHotComponent(SceneObject obj, string typeName) =>
        HotDomainSource.Running?.FindType(typeName) is { } type ? GetHotComponent(obj, type) : [];

    /// <summary>The hot instances carried on <paramref name="obj"/> whose type fits <paramref name="type"/>.</summary>
    public static object[] GetHotComponent(SceneObject obj, HotType type) => Carried(AdaptorsOf(obj), type);

    /// <summary>The hot instances carried by <paramref name="adaptors"/> whose type fits <paramref name="type"/>.</summary>
    public static object[] GetHotComponent(IAdaptor[] adaptors, HotType type) => Carried(adaptors, type);

    /// <inheritdoc cref="GetHotComponent(IAdaptor[], HotType)"/>
    public static object[] GetHotComponent(List<IAdaptor> adaptors, HotType type) => Carried(adaptors, type);

    /// <summary>Like <see cref="GetHotComponent(SceneObject, string)"/> over the object and all its descendants, inactive ones included.</summary>
    public static object[] GetHotComponentInChildren(SceneObject obj, string typeName) =>
        HotDomainSource.Running?.FindType(typeName) is { } type
            ? Carried(obj.GetComponentsInChildren<Component>(includeInactive: true).OfType<IAdaptor>(), type)
            : [];

    /// <summary>Destroys (at the end of the frame) every adaptor on <paramref name="obj"/> that carries <paramref name="instance"/>.</summary>
    public static void DestroyHotComponent(SceneObject obj, object instance)
    {
        foreach (var adaptor in AdaptorsOf(obj))
        {
            if (adaptor.HotInstance is { } carried && ReferenceEquals(carried, instance))
                EngineObject.Destroy((EngineObject)adaptor);
        }
    }

    /// <summary>
    /// All components of type <typeparamref name="T"/>, inactive ones included, under the roots of
    /// the binder's loaded scenes in list order (the active scene before the binder exists).
    /// </summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var scene in ClassBindMgr.LoadedScenes ?? [SceneManager.ActiveScene])
        {
            foreach (var root in scene.RootObjects)
                found.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        }
        return found;
    }

    private static IEnumerable<IAdaptor> AdaptorsOf(SceneObject obj) =>
        obj.Components.Where(c => !c.IsDestroyed).OfType<IAdaptor>();

    private static object[] Carried(IEnumerable<IAdaptor> adaptors, HotType type) =>
        adaptors.Select(a => a.HotInstance).Where(type.IsInstance).Select(i => i!).ToArray();
}
