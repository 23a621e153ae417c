using System.Reflection;
using Lantern;
using Lantern.Events;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Pro.Runtime.Core;

namespace Varnock.Pro.Runtime.UI;

/// <summary>
/// What the bridged controls share when they bind one hot event. In this order:
/// <list type="number">
/// <item>wait, a millisecond at a time, while the event's class-binding component still exists (the
/// binder removes it once its classes are on their objects);</item>
/// <item>skip the event when its object, class or method name is missing, or no instance of the class
/// is carried on the object;</item>
/// <item>resolve the method once, among the class's public methods: the call made on each event is
/// exactly that method, on the first instance found.</item>
/// </list>
/// </summary>
internal static class HotEventBinding
{
    /// <summary>
    /// Runs a control's asynchronous set-up from its creation step: an error that ends the set-up is
    /// reported to the exception log with the control, also after a wait.
    /// </summary>
    public static void Run(Func<Task> setUp, Component control)
    {
        Task task;
        try
        {
            // On the main-thread context, so a control created outside a frame still binds in the frames.
            task = Engine.MainThread.Start(setUp);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, control);
            return;
        }
        TaskFaults.ReportFailure(task, control);
    }

    /// <summary>Binds <paramref name="events"/> in order, each bound one passing the engine event's value to its hot method.</summary>
    public static async Task BindValueEvents<T>(IEnumerable<HotEventBase?>? events, EngineEvent<T> engineEvent)
    {
        foreach (var hotEvent in events?.ToArray() ?? [])
        {
            if (hotEvent is not null && await Bind(hotEvent, hotEvent.MethodRequirement) is { } call)
                engineEvent.AddListener(value => call.Method.Invoke(call.Target, [value]));
        }
    }

    /// <summary>
    /// Waits for the event's class binding, then finds its target and method; null when the event is
    /// skipped. <paramref name="fits"/> picks among overloads; without a fitting one the first public
    /// method of the name is taken.
    /// </summary>
    public static async Task<HotCall?> Bind(HotEventBase hotEvent, Func<MethodInfo, bool> fits)
    {
        while (EngineObject.IsAlive(hotEvent.classBind))
            await TimeMgr.Delay(1);
        if (hotEvent.sceneObject is not { IsDestroyed: false } obj || string.IsNullOrEmpty(hotEvent.className) || string.IsNullOrEmpty(hotEvent.methodName))
            return null;
        var instances = Tools.GetHotComponent(obj, hotEvent.className);
        if (instances.Length == 0)
            return null;
        var target = instances[0];
        var named = target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == hotEvent.methodName && !m.IsGenericMethodDefinition)
            .ToArray();
        var method = named.FirstOrDefault(fits) ?? named.FirstOrDefault();
        if (method is null)
        {
            Log.PrintWarning(hotEvent.className + "没有公开方法" + hotEvent.methodName + "，已跳过该事件");
            return null;
        }
        return new HotCall(target, new HotMethod(method));
    }

    /// <summary>
    /// Binds a hot event with configured arguments: the arguments are converted once, here, and every
    /// call passes the same array. Null when the event is skipped.
    /// </summary>
    public static async Task<Action?> BindWithArguments(ComplexHotEvent hotEvent, Component control)
    {
        // The first public method of the name is the one whose parameters the arguments are read for.
        if (await Bind(hotEvent, static _ => true) is not { } call)
            return null;
        var parameters = call.Method.Method.GetParameters();
        if (parameters.Length == 0 && hotEvent.complexParameters is null or { Count: 0 })
            return () => call.Method.Invoke(call.Target, ConstMgr.NullObjects);
        var args = Arguments(hotEvent, parameters, control);
        return () => call.Method.Invoke(call.Target, args);
    }

    private static object?[] Arguments(ComplexHotEvent hotEvent, ParameterInfo[] parameters, Component control)
    {
        var configured = hotEvent.complexParameters ?? [];
        int m = parameters.Length, k = configured.Count;
        if (k < m)
            Log.PrintWarning(string.Format("{0}的参数共{1}个，面板下仅配置了{2}个，可能会出错", hotEvent.methodName, m, k));
        else if (k > m)
            Log.PrintWarning(string.Format("{0}的参数共{1}个，面板下配置了{2}个，将忽略多出来的参数", hotEvent.methodName, m, k));
        var owner = control.AttachedTo?.Name ?? "";
        var args = new object?[m];
        for (var i = 0; i < m && i < k; i++)
        {
            var type = Tools.GetRealType(parameters[i].ParameterType)!;
            var entry = configured[i] ??= new Parameter { name = parameters[i].Name ?? "" };
            entry.Type = type;
            try
            {
                args[i] = entry.GetVal();
                if (args[i] is null || args[i]!.GetType() != type)
                    Engine.ReportError(string.Format("对{0}的Button添加{1}方法出错：该方法配置的{2}参数有问题，应该是{3}，配置的值是{4}，自动将参数赋值为null",
                        owner, hotEvent.methodName, parameters[i].Name, type, args[i]?.GetType().ToString() ?? "null"), control);
            }
            catch (Exception e)
            {
                args[i] = null;
                Engine.ReportException(e, control);
                Engine.ReportError("对" + owner + "的Button添加" + hotEvent.methodName + "方法出错：该方法配置的" + parameters[i].Name + "参数有问题，自动将该参数赋值为null", control);
            }
        }
        return args;
    }
}
