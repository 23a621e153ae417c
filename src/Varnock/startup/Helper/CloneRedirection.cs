using System.Reflection;
using Lantern;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Core.DO_NOT_USE;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Helper;

/// <summary>
/// Clones made by hot code, or of hot components: the engine clones the scene object, then the copy's
/// adaptors get their own hot instances (<see cref="DoInstantiate"/>).
/// </summary>
internal static class CloneRedirection
{
    private const string VarnockBehaviourName = "Varnock.Core.VarnockBehaviour";

    private static readonly MethodInfo ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void Register(ScriptDomain domain) =>
        RedirectionLookup.Register(domain, RedirectionLookup.Generic(typeof(EngineObject), nameof(EngineObject.Instantiate), 3), Instantiate);

    /// <summary>
    /// Fixes up <paramref name="copy"/>, a fresh engine clone of <paramref name="source"/>:
    /// <list type="number">
    /// <item>adaptors on objects that also have a <see cref="ClassBind"/> are destroyed (those objects are bound again in step 4);</item>
    /// <item>every other adaptor gets a clone of the hot instance its source adaptor carries;</item>
    /// <item>a VarnockBehaviour clone is told its new scene object, then the adaptor is activated ("Awake");</item>
    /// <item>the copy's <see cref="ClassBind"/> components are bound.</item>
    /// </list>
    /// </summary>
    public static void DoInstantiate(SceneObject source, SceneObject copy)
    {
        var pairs = Pair(source, copy).ToList();
        foreach (var (_, to) in pairs)
        {
            if (to.GetComponent<ClassBind>() is null)
                continue;
            foreach (var adaptor in Adaptors(to))
                EngineObject.DestroyImmediate((Component)adaptor);
        }
        foreach (var (from, to) in pairs)
        {
            var sources = Adaptors(from);
            var copies = Adaptors(to);
            for (var i = 0; i < copies.Count && i < sources.Count; i++)
                GiveClone(sources[i], copies[i]);
        }
        ClassBindMgr.DoBind(copy.GetComponentsInChildren<ClassBind>(includeInactive: true).ToList());
    }

    private static object? Instantiate(RedirectedCall call)
    {
        var original = (EngineObject)call.Arguments[0]!;
        var parent = (Transform?)call.Arguments[1];
        var worldPositionStays = call.Arguments[2] is true;
        var source = Tools.GetSceneObject(original)
            ?? throw new ArgumentException($"Cannot clone '{original.Name}': it is not on a scene object.", nameof(original));
        var copy = EngineObject.Instantiate(source, parent, worldPositionStays);
        DoInstantiate(source, copy);
        return original switch
        {
            SceneObject => copy,
            _ when call.Domain.Owns(original.GetType()) => CopyOfHot(call.Domain, source, copy, original),
            Component component => CopyOfNative(source, copy, component),
            _ => copy,
        };
    }

    private static void GiveClone(IAdaptor from, IAdaptor to)
    {
        if (from.HotInstance is not { } instance || from.Domain is not { } domain)
            return;
        var clone = CloneInstance(domain, instance);
        var carrier = (Component)to;
        switch (to)
        {
            case ScriptComponentAdapter.Adaptor adaptor:
                adaptor.Reset();
                adaptor.SetInstance(clone, domain);
                break;
            case ClassBindNonScriptComponentAdapter.Adaptor plain:
                plain.SetInstance(clone, domain);
                plain.IsVarnockBehaviour = ((ClassBindNonScriptComponentAdapter.Adaptor)from).IsVarnockBehaviour;
                break;
            default:
                MemberAccess.SetValue(carrier, "instance", clone);
                MemberAccess.SetValue(carrier, "appdomain", domain);
                break;
        }
        if (clone is Component carried)
            carried.SetCarrier(carrier);
        if (domain.FindType(VarnockBehaviourName) is { } behaviour && behaviour.IsInstance(clone)
            && domain.GetMethod(clone.GetType(), "ResetVarnockBehaviour", 1) is { } reset)
            reset.Invoke(clone, carrier.SceneObject);
        if (domain.GetMethod(carrier.GetType(), "Awake", 0) is { } awake)
            awake.Invoke(carrier);
        else
            EngineLog.Error(clone.GetType().FullName + "不包含Awake方法，无法激活，已跳过");
    }

    /// <summary>
    /// A copy of a hot instance: its hot fields copied as they are; its native part (a script component's
    /// engine state) made fresh by the native base's constructor, since it belongs to the source's object.
    /// </summary>
    private static object CloneInstance(ScriptDomain domain, object instance)
    {
        var type = instance.GetType();
        var nativeBase = type;
        while (domain.Owns(nativeBase))
            nativeBase = nativeBase.BaseType!;
        var nativeConstructor = nativeBase.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (nativeBase == typeof(object) || nativeConstructor is null)
            return Shallow(instance);
        var clone = domain.CreateUninitializedInstance(type);
        nativeConstructor.Invoke(clone, BindingFlags.DoNotWrapExceptions, null, null, null);
        for (var t = type; t != nativeBase; t = t.BaseType!)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                field.SetValue(clone, field.GetValue(instance));
        }
        return clone;
    }

    private static object Shallow(object instance) => ShallowCopy.Invoke(instance, null)!;

    // The copy's instance that stands where the original stood: same object in the tree, same place among the instances of its type.
    private static object? CopyOfHot(ScriptDomain domain, SceneObject source, SceneObject copy, EngineObject original)
    {
        var from = Tools.GetSceneObject(original)!;
        var to = Pair(source, copy).First(p => p.From == from).To;
        var handle = domain.GetHandle(original.GetType())!;
        var index = Array.IndexOf(Tools.GetHotComponent(from, handle), original);
        var candidates = Tools.GetHotComponent(to, handle);
        return index >= 0 && index < candidates.Length ? candidates[index] : candidates.FirstOrDefault();
    }

    private static Component? CopyOfNative(SceneObject source, SceneObject copy, Component original)
    {
        var to = Pair(source, copy).First(p => p.From == original.SceneObject).To;
        var type = original.GetType();
        var index = original.SceneObject.Components.Where(type.IsInstanceOfType).ToList().IndexOf(original);
        return to.Components.Where(type.IsInstanceOfType).ElementAtOrDefault(index);
    }

    private static List<IAdaptor> Adaptors(SceneObject obj) =>
        obj.Components.Where(c => !c.IsDestroyed).OfType<IAdaptor>().ToList();

    // The engine clones children in order, so the trees can be walked side by side: depth first, on a
    // stack of its own, so any depth costs no call stack.
    private static IEnumerable<(SceneObject From, SceneObject To)> Pair(SceneObject from, SceneObject to)
    {
        var pending = new Stack<(SceneObject From, SceneObject To)>();
        pending.Push((from, to));
        while (pending.TryPop(out var pair))
        {
            yield return pair;
            var sourceChildren = pair.From.Transform.Children;
            var copyChildren = pair.To.Transform.Children;
            for (var i = Math.Min(sourceChildren.Count, copyChildren.Count) - 1; i >= 0; i--)
                pending.Push((sourceChildren[i].SceneObject, copyChildren[i].SceneObject));
        }
    }
}
