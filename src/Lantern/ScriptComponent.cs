using System.Collections;
using System.Reflection;
using Lantern.Routines;

namespace Lantern;

/// <summary>
/// Base of game scripts. Notification methods are found by name on the class (public or not) and
/// cached per class; a script declares only those it needs.
/// Execution order:
/// <list type="number">
/// <item>Awake, then OnEnable: when the component is added to an active object, else on the object's first activation;</item>
/// <item>Start: once, before the first Update (a Start returning an iterator runs as a routine);</item>
/// <item>each frame: FixedUpdate per physics step, Update, routines, LateUpdate;</item>
/// <item>OnDisable when disabled or its object deactivated; OnEnable again when switched back on;</item>
/// <item>Removal: OnDisable (if on), then OnDestroy (if awake). Destroy is carried out at the end of the frame.</item>
/// </list>
/// Routines and engine notifications about the object (contacts, application focus and quit) need only
/// an active object: they reach a switched-off component too, since adaptors carrying hot code stay off.
/// An exception thrown by a notification is logged and does not stop other components or the frame.
/// </summary>
public abstract class ScriptComponent : Behaviour
{
    private ScriptMethods? _methods;
    private Action? _update;
    private Action? _lateUpdate;
    private Action? _fixedUpdate;
    private Dictionary<MethodInfo, Delegate>? _bound;

    /// <summary>Positions in the registry's per-frame, late and physics lists (-1: not listed).</summary>
    internal readonly int[] Slots = [-1, -1, -1];

    /// <summary>True while routines of this component may run: not destroyed, object active in the hierarchy.</summary>
    internal bool CanRunRoutines => !IsDestroyed && Owner is { ActiveInHierarchy: true };

    internal ScriptMethods Methods => _methods ??= ScriptMethods.For(GetType());

    internal bool HasUpdate => Methods.Update is not null;

    internal bool HasLateUpdate => Methods.LateUpdate is not null;

    internal bool HasFixedUpdate => Methods.FixedUpdate is not null;

    internal void CallUpdate() => Call(_update ??= Bind(Methods.Update!));

    internal void CallLateUpdate() => Call(_lateUpdate ??= Bind(Methods.LateUpdate!));

    internal void CallFixedUpdate() => Call(_fixedUpdate ??= Bind(Methods.FixedUpdate!));

    internal void CallStart()
    {
        var start = Methods.Start;
        if (start is null)
            return;
        if (Methods.StartIsRoutine)
        {
            try
            {
                if (start.Invoke(this, null) is IEnumerator routine)
                    StartRoutine(routine);
            }
            catch (TargetInvocationException e)
            {
                Engine.ReportException(e.InnerException ?? e, this);
            }
            return;
        }
        Call(Bind(start));
    }

    internal override void RunAwake()
    {
        base.RunAwake();
        CallOnce(Methods.Awake);
    }

    internal override void RunEnable()
    {
        base.RunEnable();
        CallOnce(Methods.OnEnable);
    }

    internal override void RunDisable()
    {
        Engine.Routines.StopAll(this);
        base.RunDisable();
        CallOnce(Methods.OnDisable);
    }

    internal override void RunDestroy()
    {
        Engine.Invokes.Cancel(this, null);
        base.RunDestroy();
        CallOnce(Methods.OnDestroy);
    }

    /// <summary>
    /// Starts a routine that runs at once up to its first yield (see <see cref="Routine"/> for the
    /// yields). Routines need an active object, not an enabled component: adaptors carrying hot code
    /// stay disabled and their routines must still run. They stop when the component is switched off,
    /// destroyed, or its object deactivated. On an inactive object an error is logged and a finished
    /// routine returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (Carrier is ScriptComponent carrier)
            return carrier.StartRoutine(body);
        if (!CanRunRoutines)
        {
            Engine.ReportError($"Routine on '{Name}' ({GetType().Name}) could not start: its object is not active.", this);
            var dead = new Routine(this, body);
            dead.Stop();
            return dead;
        }
        return Engine.Routines.Start(this, body);
    }

    /// <summary>Stops one routine of this component; no effect when it already ended.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && (routine.Owner == this || routine.Owner == Carrier))
            routine.Stop();
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(Carrier as ScriptComponent ?? this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        if (!ScriptHooks.IsInstalled || !ScriptHooks.TryRedirect(RedirectableMethods.Invoke, GetType(), this, [methodName, delay], out _))
            AddInvoke(methodName, delay, 0);
    }

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, $"Repeat rate of '{methodName}' must be positive.");
        if (!ScriptHooks.IsInstalled || !ScriptHooks.TryRedirect(RedirectableMethods.InvokeRepeating, GetType(), this, [methodName, delay, repeatRate], out _))
            AddInvoke(methodName, delay, repeatRate);
    }

    /// <summary>Cancels pending invokes of one method, or of all methods when none is named.</summary>
    public void CancelInvoke(string? methodName = null)
    {
        if (!ScriptHooks.IsInstalled || !ScriptHooks.TryRedirect(RedirectableMethods.CancelInvoke, GetType(), this, [methodName], out _))
            Engine.Invokes.Cancel(this, methodName);
    }

    /// <summary>True when an invoke of the method (of any method when none is named) is pending.</summary>
    public bool IsInvoking(string? methodName = null)
    {
        if (ScriptHooks.IsInstalled && ScriptHooks.TryRedirect(RedirectableMethods.IsInvoking, GetType(), this, [methodName], out var redirected))
            return redirected is true;
        return Engine.Invokes.IsInvoking(this, methodName);
    }

    private void AddInvoke(string methodName, float delay, float repeatRate)
    {
        var method = Methods.Find(methodName, null);
        if (method is null)
        {
            Engine.ReportError($"Invoke failed: {GetType().Name} on '{Name}' has no parameterless method '{methodName}'.", this);
            return;
        }
        // The bound delegate is kept per method, so invoking the same method again does not bind it again.
        Engine.Invokes.Add(this, methodName, (Action)BindCached(method, typeof(Action)), delay, repeatRate);
    }

    /// <summary>
    /// Calls the notification <paramref name="name"/> with no argument if the class declares it.
    /// Returns false when it does not.
    /// </summary>
    public bool Notify(string name)
    {
        var m = Methods.Find(name, null);
        if (m is null)
            return false;
        Call((Action)BindCached(m, typeof(Action)));
        return true;
    }

    /// <summary>
    /// Calls the notification <paramref name="name"/> with one argument (or its parameterless
    /// overload) if the class declares it. Returns false when it does not.
    /// </summary>
    public bool Notify<T>(string name, T arg)
    {
        var (m, parameter) = Methods.FindWithParameter(name, typeof(T) == typeof(object) && arg is not null ? arg.GetType() : typeof(T));
        if (m is null)
            return false;
        if (parameter is null)
        {
            Call((Action)BindCached(m, typeof(Action)));
            return true;
        }
        if (parameter == typeof(T))
        {
            var d = (Action<T>)BindCached(m, typeof(Action<T>));
            try
            {
                d(arg);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, this);
            }
            return true;
        }
        InvokeReflective(m, arg);
        return true;
    }

    private void CallOnce(MethodInfo? method)
    {
        if (method is not null)
            Call(Bind(method));
    }

    private Action Bind(MethodInfo method) => (Action)method.CreateDelegate(typeof(Action), this);

    private Delegate BindCached(MethodInfo method, Type delegateType)
    {
        _bound ??= new();
        if (!_bound.TryGetValue(method, out var d))
        {
            d = method.CreateDelegate(delegateType, this);
            _bound[method] = d;
        }
        return d;
    }

    private void InvokeReflective(MethodInfo method, object? arg)
    {
        try
        {
            method.Invoke(this, [arg]);
        }
        catch (TargetInvocationException e)
        {
            Engine.ReportException(e.InnerException ?? e, this);
        }
    }

    private void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Engine.ReportException(e, this);
        }
    }
}
