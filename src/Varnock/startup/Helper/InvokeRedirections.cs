using System.Diagnostics;
using System.Reflection;
using Lantern;
using Lantern.Scripting;
using Varnock.Core;
using static Varnock.Helper.RedirectionLookup;

namespace Varnock.Helper;

/// <summary>
/// Delayed and repeating calls of hot components' methods. Each schedule stores a cancellation source
/// under the method alone (in <see cref="RegisterCLRMethodRedirectionHelper"/>'s token tables, shared by
/// all instances), waits in real time divided by the engine's time scale (held while it is 0), then
/// queues the call to the main thread while the object exists. A method the hot class lacks is left
/// to the engine on the adaptor.
/// </summary>
internal static class InvokeRedirections
{
    private const int MillisecondsPerSecond = 1000;

    private static readonly Dictionary<MethodInfo, CancellationTokenSource>[] Tables =
        [RegisterCLRMethodRedirectionHelper._invokeTokens, RegisterCLRMethodRedirectionHelper._invokeRepeatingTokens];

    public static void Register(ScriptDomain domain)
    {
        var sc = typeof(ScriptComponent);
        RedirectionLookup.Register(domain, Method(sc, nameof(ScriptComponent.Invoke), typeof(string), typeof(float)), Invoke);
        RedirectionLookup.Register(domain, Method(sc, nameof(ScriptComponent.InvokeRepeating), typeof(string), typeof(float), typeof(float)), InvokeRepeating);
        RedirectionLookup.Register(domain, Method(sc, nameof(ScriptComponent.CancelInvoke), typeof(string)), CancelInvoke);
        RedirectionLookup.Register(domain, Method(sc, nameof(ScriptComponent.IsInvoking), typeof(string)), IsInvoking);
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of real time at the engine's current time scale (never while
    /// it is 0), checking every millisecond; false when cancelled or the object is gone first.
    /// </summary>
    public static async Task<bool> Wait(float delay, CancellationToken token, SceneObject obj)
    {
        var clock = Stopwatch.StartNew();
        while (!token.IsCancellationRequested && EngineObject.IsAlive(obj))
        {
            var scale = Time.TimeScale;
            if (scale > 0 && clock.ElapsedMilliseconds >= delay * MillisecondsPerSecond / scale)
                return true;
            await TimeMgr.Delay(1);
        }
        return false;
    }

    private static object? Invoke(RedirectedCall call)
    {
        var (component, name) = Target(call);
        var delay = (float)call.Arguments[1]!;
        if (Find(call, name) is not { } method)
        {
            Carrier(component)?.Invoke(name, delay);
            return null;
        }
        var source = Store(RegisterCLRMethodRedirectionHelper._invokeTokens, method.Method);
        // On the main-thread context, so the wait and its checks run in the frames whoever scheduled it.
        _ = Engine.MainThread.Start(() => RunOnce(component, method, delay, source));
        return null;
    }

    private static object? InvokeRepeating(RedirectedCall call)
    {
        var (component, name) = Target(call);
        var delay = (float)call.Arguments[1]!;
        var repeatRate = (float)call.Arguments[2]!;
        if (Find(call, name) is not { } method)
        {
            Carrier(component)?.InvokeRepeating(name, delay, repeatRate);
            return null;
        }
        var source = Store(RegisterCLRMethodRedirectionHelper._invokeRepeatingTokens, method.Method);
        _ = Engine.MainThread.Start(() => RunRepeating(component, method, delay, repeatRate, source));
        return null;
    }

    private static object? CancelInvoke(RedirectedCall call)
    {
        var component = (ScriptComponent)call.Instance!;
        var name = (string?)call.Arguments[0];
        foreach (var table in Tables)
        {
            foreach (var (method, source) in Entries(table, component, name))
            {
                source.Cancel();
                Remove(table, method, source);
            }
        }
        Carrier(component)?.CancelInvoke(name);
        return null;
    }

    private static object? IsInvoking(RedirectedCall call)
    {
        var component = (ScriptComponent)call.Instance!;
        var name = (string?)call.Arguments[0];
        foreach (var table in Tables)
        {
            foreach (var (method, source) in table)
            {
                if (!source.IsCancellationRequested && Matches(method, component, name))
                    return true;
            }
        }
        return Carrier(component)?.IsInvoking(name) == true;
    }

    private static async Task RunOnce(ScriptComponent component, HotMethod method, float delay, CancellationTokenSource source)
    {
        var obj = component.SceneObject;
        try
        {
            if (await Wait(delay, source.Token, obj) && !source.IsCancellationRequested && EngineObject.IsAlive(obj))
                Loom.QueueOnMainThread(() => Call(component, method));
        }
        finally
        {
            Remove(RegisterCLRMethodRedirectionHelper._invokeTokens, method.Method, source);
        }
    }

    private static async Task RunRepeating(ScriptComponent component, HotMethod method, float delay, float repeatRate, CancellationTokenSource source)
    {
        var obj = component.SceneObject;
        try
        {
            var wait = delay;
            while (await Wait(wait, source.Token, obj) && !source.IsCancellationRequested && EngineObject.IsAlive(obj))
            {
                Loom.QueueOnMainThread(() => Call(component, method));
                wait = repeatRate;
            }
        }
        finally
        {
            source.Cancel();
            Remove(RegisterCLRMethodRedirectionHelper._invokeRepeatingTokens, method.Method, source);
        }
    }

    private static void Call(ScriptComponent component, HotMethod method)
    {
        try
        {
            method.Invoke(component);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, component.Carrier ?? component);
        }
    }

    private static (ScriptComponent Component, string Name) Target(RedirectedCall call) =>
        ((ScriptComponent)call.Instance!, (string)call.Arguments[0]!);

    private static HotMethod? Find(RedirectedCall call, string name) => call.Domain.GetMethod(call.TargetType!, name, 0);

    private static ScriptComponent? Carrier(ScriptComponent component) => component.Carrier as ScriptComponent;

    // A new schedule replaces the method's entry; the earlier schedule keeps its own source and runs on.
    private static CancellationTokenSource Store(Dictionary<MethodInfo, CancellationTokenSource> table, MethodInfo method)
    {
        var source = new CancellationTokenSource();
        table[method] = source;
        return source;
    }

    private static void Remove(Dictionary<MethodInfo, CancellationTokenSource> table, MethodInfo method, CancellationTokenSource source)
    {
        if (table.TryGetValue(method, out var stored) && stored == source)
            table.Remove(method);
    }

    // The entries of the named method of the component's class, or of all its methods when none is named.
    private static List<(MethodInfo Method, CancellationTokenSource Source)> Entries(
        Dictionary<MethodInfo, CancellationTokenSource> table, ScriptComponent component, string? name) =>
        table.Where(e => Matches(e.Key, component, name)).Select(e => (e.Key, e.Value)).ToList();

    private static bool Matches(MethodInfo method, ScriptComponent component, string? name) =>
        (name is null || method.Name == name) && method.DeclaringType!.IsInstanceOfType(component);
}
