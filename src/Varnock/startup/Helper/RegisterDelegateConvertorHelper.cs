using System.Collections;
using System.Text.Json.Nodes;
using System.Timers;
using Lantern;
using Lantern.Scripting;
using Varnock.Core;

namespace Varnock.Helper;

/// <summary>
/// Lets a hot method be passed where native code expects a specific delegate type: each convertor
/// wraps the generic <see cref="Action"/>/<see cref="Func{TResult}"/> of the same signature in the
/// named type (any other delegate of that signature is first bound as the generic one). The game's
/// own follow (<see cref="MyGame.Helper.RegisterDelegateConvertorHelper"/>).
/// </summary>
public sealed class RegisterDelegateConvertorHelper : Singleton<RegisterDelegateConvertorHelper>
{
    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    public void Register(ScriptDomain domain)
    {
        var d = domain.Delegates;
        Add<Predicate<string>, Func<string, bool>>(d, f => new(f));
        Add<ParameterizedThreadStart, Action<object?>>(d, f => new(f));
        Add<EventHandler<WebSocketMessageEventArgs>, Action<object?, WebSocketMessageEventArgs>>(d, f => new(f));
        // The engine's UI events take plain actions: their callbacks need no wrapping.
        Add<Action<string>, Action<string>>(d, f => f);
        Add<Action<bool>, Action<bool>>(d, f => f);
        Add<Action, Action>(d, f => f);
        Add<Action<float>, Action<float>>(d, f => f);
        Add<Action<int>, Action<int>>(d, f => f);
        Add<WaitCallback, Action<object?>>(d, f => new(f));
        Add<UnhandledExceptionEventHandler, Action<object, UnhandledExceptionEventArgs>>(d, f => new(f));
        Add<Predicate<EngineObject>, Func<EngineObject, bool>>(d, f => new(f));
        Add<Predicate<object>, Func<object, bool>>(d, f => new(f));
        Add<Action<JsonNode>, Action<JsonNode>>(d, f => f);
        Add<ThreadStart, Action>(d, f => new(f));
        Add<Predicate<IEnumerator>, Func<IEnumerator, bool>>(d, f => new(f));
        Add<Predicate<ScriptComponentAdapter.Adaptor>, Func<ScriptComponentAdapter.Adaptor, bool>>(d, f => new(f));
        Add<ElapsedEventHandler, Action<object?, ElapsedEventArgs>>(d, f => new(f));
        Add<Predicate<KeyValuePair<string, object>>, Func<KeyValuePair<string, object>, bool>>(d, f => new(f));
        Add<EventHandler<UnobservedTaskExceptionEventArgs>, Action<object?, UnobservedTaskExceptionEventArgs>>(d, f => new(f));
        Add<Predicate<SceneObject>, Func<SceneObject, bool>>(d, f => new(f));
        MyGame.Helper.RegisterDelegateConvertorHelper.Register(domain);
    }

    /// <summary>Registers the convertor to <typeparamref name="TTarget"/> from the generic delegate <typeparamref name="TGeneric"/>.</summary>
    public static void Add<TTarget, TGeneric>(DelegateRegistry registry, Func<TGeneric, TTarget> wrap)
        where TTarget : Delegate where TGeneric : Delegate =>
        registry.RegisterDelegateConvertor(source => wrap(source as TGeneric ?? AsGeneric<TGeneric>(source)));

    private static TGeneric AsGeneric<TGeneric>(Delegate source) where TGeneric : Delegate =>
        (TGeneric)Delegate.Combine(source.GetInvocationList()
            .Select(part => Delegate.CreateDelegate(typeof(TGeneric), part.Target, part.Method))
            .ToArray())!;
}
