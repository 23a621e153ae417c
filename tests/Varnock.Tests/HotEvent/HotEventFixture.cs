using Lantern;
using Varnock.Core;
using Varnock.Pro.Runtime.Core;
using static Varnock.Tests.Core.ClassBindFixture;

namespace Varnock.Tests.HotEvent;

/// <summary>Hot-event records as a scene would configure them, against the hot class "Handlers".</summary>
internal static class HotEventFixture
{
    public const string Handlers = "HotUpdateScripts.Handlers";

    /// <summary>An object "handlers" whose class binding puts a "Handlers" instance on it.</summary>
    public static ClassBind HandlersBind(string name = "handlers") => Bind(new SceneObject(name), Data("Handlers"));

    /// <summary>A record of kind <typeparamref name="T"/> naming <paramref name="method"/> of "Handlers" on the bind's object.</summary>
    public static T Event<T>(ClassBind bind, string method, string className = Handlers) where T : HotEventBase, new() =>
        new() { classBind = bind, sceneObject = bind.SceneObject, className = className, methodName = method };

    /// <summary>A button record with configured argument texts.</summary>
    public static ComplexHotEvent Call(ClassBind bind, string method, params Parameter[] arguments)
    {
        var hotEvent = Event<ComplexHotEvent>(bind, method);
        hotEvent.complexParameters = [.. arguments];
        return hotEvent;
    }

    public static Parameter Text(string value) => new() { value = value };

    public static Parameter Reference(EngineObject obj) => new() { obj = obj };
}
