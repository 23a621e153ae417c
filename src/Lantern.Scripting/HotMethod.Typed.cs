using System.Linq.Expressions;
using System.Reflection;

namespace Lantern.Scripting;

/// <summary>
/// Typed calls for the common shapes (up to four arguments, with or without a result): one compiled
/// delegate per handle for the shape last used, so a per-frame call neither boxes its arguments nor
/// allocates an argument array. Arguments and the result are converted as a cast would convert them.
/// </summary>
public sealed partial class HotMethod
{
    private Delegate? _typed;

    /// <summary>Calls the method with 0 argument(s) of these types, without boxing; a result is dropped.</summary>
    public void Call(object? instance)
    {
        var call = _typed as Action<object?> ?? Typed<Action<object?>>(instance, 0, typeof(void));
        if (call is null)
        {
            Invoke(instance);
            return;
        }
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            call(instance);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 1 argument(s) of these types, without boxing; a result is dropped.</summary>
    public void Call<T1>(object? instance, T1 arg1)
    {
        var call = _typed as Action<object?, T1> ?? Typed<Action<object?, T1>>(instance, 1, typeof(void));
        if (call is null)
        {
            Invoke(instance, arg1);
            return;
        }
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            call(instance, arg1);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 2 argument(s) of these types, without boxing; a result is dropped.</summary>
    public void Call<T1, T2>(object? instance, T1 arg1, T2 arg2)
    {
        var call = _typed as Action<object?, T1, T2> ?? Typed<Action<object?, T1, T2>>(instance, 2, typeof(void));
        if (call is null)
        {
            Invoke(instance, arg1, arg2);
            return;
        }
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            call(instance, arg1, arg2);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 3 argument(s) of these types, without boxing; a result is dropped.</summary>
    public void Call<T1, T2, T3>(object? instance, T1 arg1, T2 arg2, T3 arg3)
    {
        var call = _typed as Action<object?, T1, T2, T3> ?? Typed<Action<object?, T1, T2, T3>>(instance, 3, typeof(void));
        if (call is null)
        {
            Invoke(instance, arg1, arg2, arg3);
            return;
        }
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            call(instance, arg1, arg2, arg3);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 4 argument(s) of these types, without boxing; a result is dropped.</summary>
    public void Call<T1, T2, T3, T4>(object? instance, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var call = _typed as Action<object?, T1, T2, T3, T4> ?? Typed<Action<object?, T1, T2, T3, T4>>(instance, 4, typeof(void));
        if (call is null)
        {
            Invoke(instance, arg1, arg2, arg3, arg4);
            return;
        }
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            call(instance, arg1, arg2, arg3, arg4);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 0 argument(s) of these types and returns its result as <typeparamref name="TResult"/>, without boxing.</summary>
    public TResult Invoke<TResult>(object? instance)
    {
        var call = _typed as Func<object?, TResult> ?? Typed<Func<object?, TResult>>(instance, 0, typeof(TResult));
        if (call is null)
            return (TResult)Invoke(instance, [])!;
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            return call(instance);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 1 argument(s) of these types and returns its result as <typeparamref name="TResult"/>, without boxing.</summary>
    public TResult Invoke<T1, TResult>(object? instance, T1 arg1)
    {
        var call = _typed as Func<object?, T1, TResult> ?? Typed<Func<object?, T1, TResult>>(instance, 1, typeof(TResult));
        if (call is null)
            return (TResult)Invoke(instance, arg1)!;
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            return call(instance, arg1);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 2 argument(s) of these types and returns its result as <typeparamref name="TResult"/>, without boxing.</summary>
    public TResult Invoke<T1, T2, TResult>(object? instance, T1 arg1, T2 arg2)
    {
        var call = _typed as Func<object?, T1, T2, TResult> ?? Typed<Func<object?, T1, T2, TResult>>(instance, 2, typeof(TResult));
        if (call is null)
            return (TResult)Invoke(instance, arg1, arg2)!;
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            return call(instance, arg1, arg2);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 3 argument(s) of these types and returns its result as <typeparamref name="TResult"/>, without boxing.</summary>
    public TResult Invoke<T1, T2, T3, TResult>(object? instance, T1 arg1, T2 arg2, T3 arg3)
    {
        var call = _typed as Func<object?, T1, T2, T3, TResult> ?? Typed<Func<object?, T1, T2, T3, TResult>>(instance, 3, typeof(TResult));
        if (call is null)
            return (TResult)Invoke(instance, arg1, arg2, arg3)!;
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            return call(instance, arg1, arg2, arg3);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    /// <summary>Calls the method with 4 argument(s) of these types and returns its result as <typeparamref name="TResult"/>, without boxing.</summary>
    public TResult Invoke<T1, T2, T3, T4, TResult>(object? instance, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var call = _typed as Func<object?, T1, T2, T3, T4, TResult> ?? Typed<Func<object?, T1, T2, T3, T4, TResult>>(instance, 4, typeof(TResult));
        if (call is null)
            return (TResult)Invoke(instance, arg1, arg2, arg3, arg4)!;
        Check(instance);
        ScriptHooks.EnterHotCode();
        try
        {
            return call(instance, arg1, arg2, arg3, arg4);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    private void Check(object? instance)
    {
        if (!Method.IsStatic && instance is null)
            throw new ArgumentNullException(nameof(instance), $"{Method.DeclaringType?.FullName}.{Name} needs an instance.");
    }

    // The compiled call of one shape; null for methods that only reflection can call (by-ref parameters,
    // open generics), which then go through the argument array.
    private TDelegate? Typed<TDelegate>(object? instance, int count, Type result) where TDelegate : Delegate
    {
        if (count != ParameterCount)
            throw new TargetParameterCountException(
                $"{Method.DeclaringType?.FullName}.{Name} takes {ParameterCount} argument(s), got {count}.");
        Check(instance);
        if (result != typeof(void) && Method.ReturnType == typeof(void))
            throw new InvalidOperationException($"{Method.DeclaringType?.FullName}.{Name} returns nothing; it cannot give a {result.Name}.");
        if (!CanCompile())
            return null;
        var types = typeof(TDelegate).GetGenericArguments();
        var target = Expression.Parameter(typeof(object), "instance");
        var arguments = Enumerable.Range(0, count).Select(i => Expression.Parameter(types[i + 1], "arg" + (i + 1))).ToArray();
        var parameters = Method.GetParameters();
        Expression call = Expression.Call(
            Method.IsStatic ? null : Expression.Convert(target, Method.DeclaringType!),
            Method,
            arguments.Select((a, i) => a.Type == parameters[i].ParameterType ? (Expression)a : Expression.Convert(a, parameters[i].ParameterType)));
        if (result != typeof(void) && call.Type != result)
            call = Expression.Convert(call, result);
        var typed = Expression.Lambda<TDelegate>(call, [target, .. arguments]).Compile();
        _typed = typed;
        return typed;
    }
}
