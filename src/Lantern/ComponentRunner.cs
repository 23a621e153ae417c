namespace Lantern;

/// <summary>
/// An engine system that advances the enabled components of one kind in the frame's animation phase.
/// Each frame:
/// <list type="number">
/// <item>the components registered when the phase begins are taken, in registration order;</item>
/// <item>each that is still active and enabled is advanced; one that throws is reported and the others go on.</item>
/// </list>
/// Components registered during the phase start with the next frame. There is one runner of each kind,
/// made and registered with the engine on first use.
/// </summary>
internal abstract class ComponentRunner<TSelf, T> : EngineSystem
    where TSelf : ComponentRunner<TSelf, T>, new()
    where T : Behaviour
{
    private static TSelf? _instance;

    private readonly List<T> _components = new();
    private T[] _pass = [];

    /// <summary>The one runner of this kind, registered with the engine on first use.</summary>
    public static TSelf Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new TSelf();
                Engine.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public void Add(T component)
    {
        if (!_components.Contains(component))
            _components.Add(component);
    }

    public void Remove(T component) => _components.Remove(component);

    /// <summary>Advances one component by the frame's time.</summary>
    protected abstract void Advance(T component, float delta, float unscaledDelta);

    protected internal override void Animate(float delta, float unscaledDelta)
    {
        // The pass walks a reused copy, so components may come and go while it runs.
        var count = _components.Count;
        if (_pass.Length < count)
            _pass = new T[Math.Max(count, _pass.Length * 2)];
        _components.CopyTo(_pass);
        for (var i = 0; i < count; i++)
        {
            var component = _pass[i];
            if (!component.IsActiveAndEnabled)
                continue;
            try
            {
                Advance(component, delta, unscaledDelta);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, component);
            }
        }
        // The copy must not keep components alive that were destroyed meanwhile.
        Array.Clear(_pass, 0, count);
    }

    protected internal override void OnEngineReset() => _components.Clear();
}
