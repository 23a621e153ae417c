using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Varnock.Core;

/// <summary>
/// Fast callers for parameterless instance methods, made once per method: one compiled call taking the
/// instance costs a few nanoseconds, against tens for reflection and hundreds to bind a delegate per
/// instance. Methods that cannot be called that way (static, with parameters, returning a value,
/// declared on a value type) get none and are invoked by reflection, through a caller of the same
/// shape made once per method.
/// The table is weak, so it does not keep an unloaded script assembly's methods alive.
/// </summary>
internal static class MethodInvokers
{
    private static readonly ConditionalWeakTable<MethodInfo, Action<object>?[]> Cache = new();
    private static readonly ConditionalWeakTable<MethodInfo, Action<object>> ReflectiveCache = new();
    private static readonly MethodInfo UnsafeAs = typeof(Unsafe).GetMethod(nameof(Unsafe.As), 1, [typeof(object)])!;

    /// <summary>A caller taking the instance, or null when the method needs reflection. The caller must hand it only instances of the method's declaring type.</summary>
    public static Action<object>? For(MethodInfo method) =>
        Cache.GetValue(method, static m => [Create(m)])[0];

    /// <summary>
    /// A caller invoking <paramref name="method"/> by reflection with no arguments. What the method throws
    /// comes out as itself, not wrapped, so the caller's handler logs the method's own exception.
    /// </summary>
    public static Action<object> Reflective(MethodInfo method) =>
        ReflectiveCache.GetValue(method, static m => instance =>
        {
            try
            {
                m.Invoke(instance, ConstMgr.NullObjects);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
            }
        });

    private static Action<object>? Create(MethodInfo method)
    {
        var declaring = method.DeclaringType;
        if (declaring is null || declaring.IsValueType || method.IsStatic || method.ReturnType != typeof(void)
            || method.ContainsGenericParameters || method.GetParameters().Length != 0)
            return null;
        try
        {
            // One delegate call straight into the method. Callers hand only instances of the declaring
            // type (the life-cycle manager checks each registration), so the instance is reinterpreted
            // rather than cast again on every call.
            var instance = Expression.Parameter(typeof(object), "instance");
            var typed = Expression.Call(UnsafeAs.MakeGenericMethod(declaring), instance);
            var call = Expression.Call(typed, method);
            return Expression.Lambda<Action<object>>(call, instance).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }
}
