namespace Lantern.Tweening;

/// <summary>A tween of a value of type <typeparamref name="T"/> read and written through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasStart;

    internal Tween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, EngineObject? target)
        : base(duration, target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        EndValue = end;
    }

    /// <summary>The value at the start: given by <see cref="From"/>, else read when the delay ends.</summary>
    public T? StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>Starts from <paramref name="start"/> instead of the value read at the start.</summary>
    public Tween<T> From(T start)
    {
        StartValue = start;
        _hasStart = true;
        return this;
    }

    protected override void Begin()
    {
        if (!_hasStart)
            StartValue = _getter();
    }

    protected override void Apply(float eased) => _setter(_lerp(StartValue!, EndValue, eased));
}
