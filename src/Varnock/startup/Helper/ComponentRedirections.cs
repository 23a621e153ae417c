using Lantern;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Core.DO_NOT_USE;
using static Varnock.Helper.RedirectionLookup;

namespace Varnock.Helper;

/// <summary>Adding, getting and finding components of hot types: hot instances live on adaptors that carry them.</summary>
internal static class ComponentRedirections
{
    public static void Register(ScriptDomain domain)
    {
        var so = typeof(SceneObject);
        RedirectionLookup.Register(domain, Method(so, nameof(SceneObject.AddComponent), typeof(Type)), AddComponent);
        RedirectionLookup.Register(domain, Generic(so, nameof(SceneObject.AddComponent), 0), AddComponent);
        RedirectionLookup.Register(domain, Method(so, nameof(SceneObject.GetComponent), typeof(Type)), GetComponent);
        RedirectionLookup.Register(domain, Generic(so, nameof(SceneObject.GetComponent), 0), GetComponent);
        RedirectionLookup.Register(domain, Generic(so, nameof(SceneObject.GetComponents), 0), GetComponents);
        RedirectionLookup.Register(domain, Method(so, nameof(SceneObject.FindObjectOfType), typeof(Type), typeof(bool)), FindObjectOfType);
        RedirectionLookup.Register(domain, Method(so, nameof(SceneObject.FindObjectsOfType), typeof(Type), typeof(bool)), FindObjectsOfType);
    }

    /// <summary>
    /// A hot script component goes on a new <see cref="ScriptComponentAdapter.Adaptor"/>; a hot class on
    /// another native base on that base's registered adaptor. The new instance's constructor runs once it
    /// is carried, then the adaptor's activation ("Awake").
    /// </summary>
    private static object? AddComponent(RedirectedCall call)
    {
        var obj = (SceneObject)call.Instance!;
        var type = call.TargetType!;
        var domain = call.Domain;
        var nativeBase = NativeBase(domain, type);
        Component carrier;
        if (nativeBase == typeof(ScriptComponent))
            carrier = obj.AddComponent<ScriptComponentAdapter.Adaptor>();
        else if (CarrierType(domain, nativeBase) is { } carrierType)
            carrier = obj.AddComponent(carrierType);
        else
        {
            Log.PrintError(type.FullName + ", need to generate adapter");
            return null;
        }
        var instance = domain.CreateUninitializedInstance(type);
        if (instance is Component carried)
            carried.SetCarrier(carrier);
        if (carrier is ScriptComponentAdapter.Adaptor adaptor)
            adaptor.SetInstance(instance, domain);
        else if (carrier is ClassBindNonScriptComponentAdapter.Adaptor plain)
            plain.SetInstance(instance, domain);
        else
        {
            MemberAccess.SetValue(carrier, "instance", instance);
            MemberAccess.SetValue(carrier, "appdomain", domain);
        }
        domain.InvokeConstructor(instance);
        if (domain.GetMethod(carrier.GetType(), "Awake", 0) is { } awake)
            awake.Invoke(carrier);
        else
            Log.PrintError(type.FullName + "不包含Awake方法，无法激活，已跳过");
        return instance;
    }

    /// <summary>The first carried hot instance of the type on the object, or nothing (the engine then looks natively).</summary>
    private static object? GetComponent(RedirectedCall call) =>
        Tools.GetHotComponent((SceneObject)call.Instance!, Handle(call)).FirstOrDefault();

    private static object? GetComponents(RedirectedCall call) =>
        TypedOrNull(Tools.GetHotComponent((SceneObject)call.Instance!, Handle(call)), call.TargetType!);

    private static object? FindObjectOfType(RedirectedCall call) => Found(call).FirstOrDefault();

    private static object? FindObjectsOfType(RedirectedCall call) => TypedOrNull(Found(call), call.TargetType!) ?? Array.CreateInstance(call.TargetType!, 0);

    // The carried instances of the type over the adaptors of the loaded scenes (inactive objects only when asked).
    private static object[] Found(RedirectedCall call)
    {
        var includeInactive = call.Arguments[1] is true;
        var adaptors = includeInactive
            ? SceneObject.FindObjectsOfType(typeof(IAdaptor), includeInactive: true).Cast<IAdaptor>().ToList()
            : Tools.GetAllComponentAdapters();
        return Tools.GetHotComponent(adaptors, Handle(call));
    }

    private static HotType Handle(RedirectedCall call) => call.Domain.GetHandle(call.TargetType!)!;

    private static Array? TypedOrNull(object[] instances, Type type)
    {
        if (instances.Length == 0)
            return null;
        var typed = Array.CreateInstance(type, instances.Length);
        instances.CopyTo(typed, 0);
        return typed;
    }

    private static Type NativeBase(ScriptDomain domain, Type type)
    {
        var t = type.BaseType!;
        while (domain.Owns(t))
            t = t.BaseType!;
        return t;
    }

    // The registered adaptor of the native base, or the base itself when it is a carrier (implements the adaptor interface).
    private static Type? CarrierType(ScriptDomain domain, Type nativeBase)
    {
        var registered = domain.Adaptors.Find(nativeBase)?.AdaptorType;
        if (registered is not null && typeof(Component).IsAssignableFrom(registered))
            return registered;
        return typeof(IAdaptor).IsAssignableFrom(nativeBase) && typeof(Component).IsAssignableFrom(nativeBase) ? nativeBase : null;
    }
}
