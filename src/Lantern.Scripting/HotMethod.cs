using System.Linq.Expressions;
using System.Reflection;

namespace Lantern.Scripting;

/// <summary>
/// A resolved method with a cached invoker. The first calls go through reflection; from then on a
/// compiled delegate is used, so per-frame calls do not pay for <see cref="MethodBase.Invoke(object, object[])"/>.
/// Exceptions thrown by the method reach the caller unwrapped.
/// </summary>
public sealed partial class HotMethod
{
    private const int ReflectionCalls = 2;

    private Func<object?, object?[], object?>? _compiled;
    private int _calls;

    public HotMethod(MethodInfo method)
    {
        Method = method;
        ParameterCount = method.GetParameters().Length;
    }

    /// <summary>The reflection handle.</summary>
    public MethodInfo Method { get; }

    public string Name => Method.Name;

    public int ParameterCount { get; }

    public bool IsStatic => Method.IsStatic;

    /// <summary>Calls the method on <paramref name="instance"/> (ignored for a static method).</summary>
    /// <exception cref="TargetParameterCountException">The argument count does not match.</exception>
    public object? Invoke(object? instance, params object?[]? args)
    {
        args ??= [];
        if (args.Length != ParameterCount)
            throw new TargetParameterCountException(
                $"{Method.DeclaringType?.FullName}.{Name} takes {ParameterCount} argument(s), got {args.Length}.");
        if (!Method.IsStatic && instance is null)
            throw new ArgumentNullException(nameof(instance), $"{Method.DeclaringType?.FullName}.{Name} needs an instance.");
        var compiled = _compiled ?? CompileWhenWarm();
        if (compiled is null)
            return HotCall.Invoke(Method, Method.IsStatic ? null : instance, args);
        ScriptHooks.EnterHotCode();
        try
        {
            return compiled(instance, args);
        }
        finally
        {
            ScriptHooks.ExitHotCode();
        }
    }

    public override string ToString() => $"{Method.DeclaringType?.FullName}.{Name}";

    private Func<object?, object?[], object?>? CompileWhenWarm()
    {
        if (++_calls <= ReflectionCalls || !CanCompile())
            return null;
        return _compiled = Compile();
    }

    // By-ref parameters and pointer or by-ref-like types cannot go through an object array.
    private bool CanCompile() =>
        !Method.ContainsGenericParameters
        && !Method.ReturnType.IsByRef && !Method.ReturnType.IsByRefLike && !Method.ReturnType.IsPointer
        && Method.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsByRefLike && !p.ParameterType.IsPointer);

    private Func<object?, object?[], object?> Compile()
    {
        var instance = Expression.Parameter(typeof(object), "instance");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var parameters = Method.GetParameters()
            .Select((p, i) => ConvertArgument(Expression.ArrayIndex(args, Expression.Constant(i)), p.ParameterType));
        var target = Method.IsStatic ? null : Expression.Convert(instance, Method.DeclaringType!);
        Expression call = Expression.Call(target, Method, parameters);
        call = Method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object?, object?[], object?>>(call, instance, args).Compile();
    }

    // A null argument for a value-type parameter becomes its default, as reflection does.
    private static Expression ConvertArgument(Expression arg, Type type)
    {
        if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null)
            return Expression.Convert(arg, type);
        return Expression.Condition(
            Expression.Equal(arg, Expression.Constant(null)),
            Expression.Default(type),
            Expression.Convert(arg, type));
    }
}
