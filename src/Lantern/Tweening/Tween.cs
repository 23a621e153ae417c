namespace Lantern.Tweening;

/// <summary>
/// A running change of a value over time, advanced once per frame in the animation phase (game time,
/// or real time when unscaled). Per advance, in this order:
/// <list type="number">
/// <item>a tween whose target was destroyed stops, without callbacks;</item>
/// <item>during the delay nothing happens; at its end the start value is read;</item>
/// <item>the eased value is written, then the update callback runs;</item>
/// <item>at the end of the duration the tween stops being active, then the completion callback runs.</item>
/// </list>
/// Tweens made in the same frame advance, and complete, in the order they were made. A tween made
/// before the animation phase of a frame advances by that whole frame.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;
    private float _duration;
    private float _delay;
    private float _elapsed;
    private bool _started;

    protected Tween(float duration, EngineObject? target)
    {
        Duration = duration;
        Target = target;
    }

    /// <summary>Seconds from the start value to the end value.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = NotNegative(value, nameof(Duration));
    }

    /// <summary>Seconds to wait before starting.</summary>
    public float Delay => _delay;

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>The object whose destruction stops the tween, or null.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it reached its end (by running or by <see cref="Kill"/> with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Progress through the duration, 0 to 1 (before easing).</summary>
    public float Progress => _duration <= 0 ? (_started ? 1 : 0) : Math.Clamp((_elapsed - _delay) / _duration, 0, 1);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delay = NotNegative(seconds, "delay");
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Sets the object whose destruction stops the tween.</summary>
    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Adds a callback run after every advance that wrote a value.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    /// <summary>
    /// Stops the tween: where it is (no callback), or with <paramref name="complete"/> at its end value
    /// followed by the completion callback. No effect on a tween that is no longer active.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        IsActive = false;
        if (!complete || TargetGone)
            return;
        try
        {
            Write(1);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, Target);
            return;
        }
        Finish();
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="eased"/>.</summary>
    protected abstract void Apply(float eased);

    /// <summary>Advances by the frame's time; false once the tween is no longer active.</summary>
    internal bool Advance(float delta, float unscaledDelta)
    {
        if (!IsActive)
            return false;
        if (TargetGone)
        {
            IsActive = false;
            return false;
        }
        _elapsed += IsUnscaled ? unscaledDelta : delta;
        if (_elapsed < _delay)
            return true;
        var progress = _duration <= 0 ? 1 : MathF.Min(1, (_elapsed - _delay) / _duration);
        try
        {
            Write(Easing.Evaluate(Ease, progress));
            _onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            IsActive = false;
            Engine.ReportException(e, Target);
            return false;
        }
        if (progress < 1)
            return true;
        IsActive = false;
        Finish();
        return false;
    }

    /// <summary>Stops without callbacks (engine reset).</summary>
    internal void Abandon() => IsActive = false;

    private bool TargetGone => Target is { IsDestroyed: true };

    private void Write(float eased)
    {
        if (!_started)
            Begin();
        _started = true;
        Apply(eased);
    }

    private void Finish()
    {
        IsComplete = true;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Engine.ReportException(e, Target);
        }
    }

    private static float NotNegative(float value, string name) =>
        value >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"Tween {name} must be zero or positive.");
}
