namespace Lantern;

/// <summary>
/// A piece of behaviour or data attached to one scene object.
/// Engine components react to their life through the protected hooks, in this order:
/// <list type="number">
/// <item><see cref="OnComponentAwake"/> once, when the object is first active in the hierarchy;</item>
/// <item><see cref="OnComponentEnable"/> / <see cref="OnComponentDisable"/> each time the component starts or stops taking part;</item>
/// <item><see cref="OnComponentDestroy"/> once, after the last disable, when it is destroyed.</item>
/// </list>
/// A component of a hot class is not attached itself: an adaptor component carries it (see
/// <see cref="SetCarrier"/>), and it sees the carrier's object, enabled state and routines as its own.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private Component? _carrier;
    private Component? _carried;

    protected Component() : base(string.Empty)
    {
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject =>
        AttachedTo ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => AttachedTo?.Name ?? string.Empty;
        set
        {
            if (_sceneObject is not null)
                _sceneObject.Name = value;
        }
    }

    /// <summary>Whether the component itself is switched on; components without a switch always are.</summary>
    public virtual bool EnabledSelf => true;

    /// <summary>True while the component takes part: object active in the hierarchy, component enabled, not destroyed.</summary>
    public bool IsActiveAndEnabled => _carrier?.IsActiveAndEnabled ?? TakesPart;

    /// <summary>The object this component (or its carrier) is attached to, or null when there is none.</summary>
    public SceneObject? AttachedTo => _sceneObject ?? _carrier?.AttachedTo;

    /// <summary>The attached component that carries this one, or null for an ordinary component.</summary>
    public Component? Carrier => _carrier;

    /// <summary>The hot-code component this one carries, or null.</summary>
    internal Component? Carried => _carried;

    /// <summary>
    /// Makes <paramref name="carrier"/> carry this component, which is never attached itself: its
    /// scene object, name, enabled state and routines become the carrier's, and it is destroyed with
    /// the carrier. Null ends the link.
    /// </summary>
    public void SetCarrier(Component? carrier)
    {
        if (carrier == this)
            throw new ArgumentException($"{GetType().Name} cannot carry itself.", nameof(carrier));
        if (_sceneObject is not null && carrier is not null)
            throw new InvalidOperationException($"{GetType().Name} is attached to '{_sceneObject.Name}' and cannot be carried.");
        if (_carrier is not null && _carrier._carried == this)
            _carrier._carried = null;
        _carrier = carrier;
        if (carrier is not null)
            carrier._carried = this;
    }

    internal bool IsAwake { get; set; }

    internal bool TakesPart { get; set; }

    internal bool IsStarted { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The owner, or null before attaching and after destruction.</summary>
    internal SceneObject? Owner => _sceneObject;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void Detach() => _sceneObject = null;

    /// <summary>Runs the awake notification (engine hook, then the script's own).</summary>
    internal virtual void RunAwake() => OnComponentAwake();

    internal virtual void RunEnable() => OnComponentEnable();

    internal virtual void RunDisable() => OnComponentDisable();

    internal virtual void RunDestroy() => OnComponentDestroy();

    /// <summary>
    /// Called on a fresh clone after its saved fields were copied from <paramref name="source"/> and
    /// before it comes to life; engine components copy their non-field state here.
    /// </summary>
    protected internal virtual void OnCloned(Component source)
    {
    }

    /// <summary>Destroys the carried component with its carrier; overrides must call the base.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _carried?.MarkDestroyed();
    }

    /// <summary>
    /// Called on a component built from a scene or prefab file after its saved fields were set and
    /// before it comes to life; engine components rebuild state derived from those fields here.
    /// </summary>
    protected internal virtual void OnFieldsLoaded()
    {
    }

    /// <summary>Called once when the component first comes to life on an active object.</summary>
    protected internal virtual void OnComponentAwake()
    {
    }

    /// <summary>Called when the component starts taking part (object active, component enabled).</summary>
    protected internal virtual void OnComponentEnable()
    {
    }

    /// <summary>Called when the component stops taking part.</summary>
    protected internal virtual void OnComponentDisable()
    {
    }

    /// <summary>Called once when the component is destroyed, after its last disable.</summary>
    protected internal virtual void OnComponentDestroy()
    {
    }
}
