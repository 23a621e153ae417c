using System.Reflection;
using System.Runtime.CompilerServices;

namespace Varnock.Core;

/// <summary>
/// Fast callers for parameterless instance methods, made once per method: an open-instance delegate
/// costs a few nanoseconds a call, against tens for reflection and hundreds to bind a delegate per
/// instance. Methods that cannot be called that way (static, with parameters, returning a value,
/// declared on a value type) get none and are invoked by reflection.
/// The table is weak, so it does not keep an unloaded script assembly's methods alive.
/// </summary>
internal static class MethodInvokers
{
    private static readonly ConditionalWeakTable<MethodInfo, Action<object>?[]> Cache = new();
    private static readonly MethodInfo MakeMethod = typeof(MethodInvokers).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A caller taking the instance, or null when the method needs reflection.</summary>
    public static Action<object>? For(MethodInfo method) =>
        Cache.GetValue(method, static m => [Create(m)])[0];

    private static Action<object>? Create(MethodInfo method)
    {
        var declaring = method.DeclaringType;
        if (declaring is null || declaring.IsValueType || method.IsStatic || method.ReturnType != typeof(void)
            || method.ContainsGenericParameters || method.GetParameters().Length != 0)
            return null;
        try
        {
            return (Action<object>?)MakeMethod.MakeGenericMethod(declaring).Invoke(null, [method]);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException)
        {
            return null;
        }
    }

    private static Action<object> Make<T>(MethodInfo method) where T : class
    {
        var open = method.CreateDelegate<Action<T>>();
        return instance => open(Unsafe.As<T>(instance));
    }
}
