namespace Lantern.Scripting;

/// <summary>
/// The delegate signatures hot code may create (methods without and functions with a result), and the
/// convertors that turn a generic <see cref="Action"/>/<see cref="Func{TResult}"/> into a specific
/// native delegate type. Signatures are recorded in registration order, each once.
/// </summary>
public sealed class DelegateRegistry
{
    private readonly object _gate = new();
    private readonly List<Type> _methods = new();
    private readonly List<Type> _functions = new();

    /// <summary>Convertors keyed by the native delegate type they produce.</summary>
    public TypeRegistry<Func<Delegate, Delegate>> Convertors { get; } = new();

    /// <summary>Registered signatures without a result (delegate types returning void).</summary>
    public IReadOnlyList<Type> MethodDelegates
    {
        get
        {
            lock (_gate)
                return _methods.ToArray();
        }
    }

    /// <summary>Registered signatures with a result.</summary>
    public IReadOnlyList<Type> FunctionDelegates
    {
        get
        {
            lock (_gate)
                return _functions.ToArray();
        }
    }

    public void RegisterMethodDelegate<T1>() => RegisterMethodDelegate(typeof(Action<T1>));

    public void RegisterMethodDelegate<T1, T2>() => RegisterMethodDelegate(typeof(Action<T1, T2>));

    public void RegisterMethodDelegate<T1, T2, T3>() => RegisterMethodDelegate(typeof(Action<T1, T2, T3>));

    public void RegisterMethodDelegate<T1, T2, T3, T4>() => RegisterMethodDelegate(typeof(Action<T1, T2, T3, T4>));

    /// <summary>Records a delegate type that returns nothing.</summary>
    /// <exception cref="ArgumentException">Not a delegate type, or it returns a value.</exception>
    public void RegisterMethodDelegate(Type delegateType)
    {
        if (ReturnType(delegateType) != typeof(void))
            throw new ArgumentException($"Method delegate '{delegateType.FullName}' must return void.", nameof(delegateType));
        AddOnce(_methods, delegateType);
    }

    public void RegisterFunctionDelegate<TResult>() => RegisterFunctionDelegate(typeof(Func<TResult>));

    public void RegisterFunctionDelegate<T1, TResult>() => RegisterFunctionDelegate(typeof(Func<T1, TResult>));

    public void RegisterFunctionDelegate<T1, T2, TResult>() => RegisterFunctionDelegate(typeof(Func<T1, T2, TResult>));

    public void RegisterFunctionDelegate<T1, T2, T3, TResult>() => RegisterFunctionDelegate(typeof(Func<T1, T2, T3, TResult>));

    public void RegisterFunctionDelegate<T1, T2, T3, T4, TResult>() => RegisterFunctionDelegate(typeof(Func<T1, T2, T3, T4, TResult>));

    /// <summary>Records a delegate type that returns a value.</summary>
    /// <exception cref="ArgumentException">Not a delegate type, or it returns void.</exception>
    public void RegisterFunctionDelegate(Type delegateType)
    {
        if (ReturnType(delegateType) == typeof(void))
            throw new ArgumentException($"Function delegate '{delegateType.FullName}' must return a value.", nameof(delegateType));
        AddOnce(_functions, delegateType);
    }

    /// <summary>Registers how to make a <typeparamref name="TDelegate"/> from a delegate of the same signature.</summary>
    public void RegisterDelegateConvertor<TDelegate>(Func<Delegate, TDelegate> convert) where TDelegate : Delegate =>
        Convertors.Register(typeof(TDelegate), source => convert(source));

    /// <summary>
    /// Turns <paramref name="source"/> into a delegate of <paramref name="target"/>: unchanged when it
    /// already is one, through the registered convertor, else bound to the same method(s).
    /// </summary>
    /// <exception cref="ArgumentException">The signatures do not match.</exception>
    public Delegate Convert(Delegate source, Type target)
    {
        if (target.IsInstanceOfType(source))
            return source;
        if (Convertors.Find(target) is { } convert)
            return convert(source);
        try
        {
            return Delegate.Combine(source.GetInvocationList()
                .Select(d => Delegate.CreateDelegate(target, d.Target, d.Method))
                .ToArray())!;
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"Cannot convert delegate '{source.GetType().FullName}' to '{target.FullName}': {e.Message}", nameof(target), e);
        }
    }

    private void AddOnce(List<Type> list, Type delegateType)
    {
        lock (_gate)
        {
            if (!list.Contains(delegateType))
                list.Add(delegateType);
        }
    }

    private static Type ReturnType(Type delegateType)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.GetMethod("Invoke") is not { } invoke)
            throw new ArgumentException($"'{delegateType.FullName}' is not a delegate type.", nameof(delegateType));
        return invoke.ReturnType;
    }
}
