using Lantern;
using Lantern.Scripting;
using Varnock.Core;
using static Varnock.Helper.RedirectionLookup;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Helper;

/// <summary>
/// Messages sent by hot code also reach the hot instances that adaptors carry. Order of one delivery:
/// <list type="number">
/// <item>a warning that the call was redirected;</item>
/// <item>the hot instances on the object itself (when it is active);</item>
/// <item>the engine's own delivery;</item>
/// <item>for the upward form each parent in turn, for the broadcast form each descendant: the hot
/// instances there, each object guarded so that an error is logged and the walk goes on.</item>
/// </list>
/// </summary>
internal static class MessageRedirections
{
    private enum Reach
    {
        Self,
        Upwards,
        Broadcast,
    }

    public static void Register(ScriptDomain domain)
    {
        var so = typeof(SceneObject);
        var options = typeof(SendMessageOptions);
        foreach (var (name, reach) in new[]
                 {
                     (nameof(SceneObject.SendMessage), Reach.Self),
                     (nameof(SceneObject.SendMessageUpwards), Reach.Upwards),
                     (nameof(SceneObject.BroadcastMessage), Reach.Broadcast),
                 })
        {
            RedirectionLookup.Register(domain, Method(so, name, typeof(string), options), call => Deliver(call, name, reach, hasArg: false));
            RedirectionLookup.Register(domain, Method(so, name, typeof(string), typeof(object), options), call => Deliver(call, name, reach, hasArg: true));
        }
    }

    private static object? Deliver(RedirectedCall call, string operation, Reach reach, bool hasArg)
    {
        var target = (SceneObject)call.Instance!;
        var method = (string)call.Arguments[0]!;
        var arg = hasArg ? call.Arguments[1] : null;
        var options = (SendMessageOptions)call.Arguments[^1]!;
        EngineLog.Warning(operation + "方法被重定向了，会尝试调用热更+本地脚本的'" + method + "'方法，如果本地没对应，会报错，可忽略");
        DeliverToHot(target, method, arg, hasArg);
        switch (reach)
        {
            case Reach.Self:
                if (hasArg)
                    target.SendMessage(method, arg, options);
                else
                    target.SendMessage(method, options);
                break;
            case Reach.Upwards:
                if (hasArg)
                    target.SendMessageUpwards(method, arg, options);
                else
                    target.SendMessageUpwards(method, options);
                for (var parent = target.Transform.Parent; parent is not null; parent = parent.Parent)
                    Guarded(parent.SceneObject, method, arg, hasArg);
                break;
            case Reach.Broadcast:
                if (hasArg)
                    target.BroadcastMessage(method, arg, options);
                else
                    target.BroadcastMessage(method, options);
                foreach (var descendant in target.GetComponentsInChildren<Transform>(includeInactive: true).Skip(1))
                    Guarded(descendant.SceneObject, method, arg, hasArg);
                break;
        }
        return null;
    }

    private static void Guarded(SceneObject obj, string method, object? arg, bool hasArg)
    {
        try
        {
            DeliverToHot(obj, method, arg, hasArg);
        }
        catch (Exception e)
        {
            EngineLog.Error($"Message '{method}' to the hot instances on '{obj.Name}' failed: {e}");
        }
    }

    // Each carried instance gets the method of that name: with the argument when one is given, else without.
    private static void DeliverToHot(SceneObject obj, string method, object? arg, bool hasArg)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var adaptor in obj.Components.OfType<IAdaptor>().ToArray())
        {
            if (adaptor.HotInstance is not { } instance || adaptor.Domain is not { } domain)
                continue;
            if (hasArg && domain.GetMethod(instance.GetType(), method, 1) is { } withArg)
                withArg.Invoke(instance, arg);
            else if (!hasArg && domain.GetMethod(instance.GetType(), method, 0) is { } plain)
                plain.Invoke(instance);
        }
    }
}
