using System.Collections.Concurrent;
using Lantern.Assets;
using Lantern.Rendering;
using Lantern.Serialization;

namespace Lantern.Animation;

/// <summary>
/// Runs an animator controller on its object: the current state's clip shows its sprite frames on the
/// object's <see cref="SpriteRenderer"/> and calls its animation events on the object's script
/// components. Parameters are set by name or by id (<see cref="ParameterId"/>). The default state is
/// entered when the animator is first enabled or given a controller. Each frame, in the animation phase:
/// <list type="number">
/// <item>the state plays on by the frame time × <see cref="Speed"/> × the state's speed, and the events it passes fire;</item>
/// <item>the frame for the new time is shown;</item>
/// <item>the first ready transition is taken (any-state ones first, then the current state's, in the
/// controller's order; at most one per frame); the triggers it tested are cleared, and the new state
/// shows its first frame at once and plays (with its events at time 0) from the next frame.</item>
/// </list>
/// A transition is ready when all its conditions hold and, if it has an exit time (or no conditions,
/// when it waits for the end of the clip), the state's normalised time has reached it.
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly ConcurrentDictionary<int, string> Names = new();

    [Serialized] private AnimatorController? _controller;

    /// <summary>Playback rate, 0 or more.</summary>
    public float Speed = 1f;

    /// <summary>Plays on real time, unaffected by the time scale.</summary>
    public bool UnscaledTime;

    private AnimatorParameters? _parameters;
    private AnimatorState? _state;
    private float _time;
    private bool _atStart;
    private int _entries;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _parameters = null;
            _state = null;
            if (IsActiveAndEnabled)
                EnterDefault();
        }
    }

    /// <summary>The name of the state playing, or null.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => _time;

    /// <summary>Played time over the clip's length (1 = one run through; more on a loop); 1 for a state without clip.</summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0 } clip ? _time / clip.Length : _state is null ? 0 : 1;

    /// <summary>A stable id of a parameter name, to set parameters without the name lookup.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
            hash = (hash ^ c) * 16777619u;
        var id = (int)hash;
        Names.TryAdd(id, name);
        return id;
    }

    public bool IsInState(string name) => _state?.Name == name;

    public bool HasParameter(string name) => Parameters?.Has(ParameterId(name)) ?? false;

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value) => Slot(id, AnimatorParameterType.Bool)?.Bool = value;

    public bool GetBool(string name) => GetBool(ParameterId(name));

    public bool GetBool(int id) => Slot(id, AnimatorParameterType.Bool)?.Bool ?? false;

    public void SetInteger(string name, int value) => SetInteger(ParameterId(name), value);

    public void SetInteger(int id, int value) => Slot(id, AnimatorParameterType.Int)?.Int = value;

    public int GetInteger(string name) => GetInteger(ParameterId(name));

    public int GetInteger(int id) => Slot(id, AnimatorParameterType.Int)?.Int ?? 0;

    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    public void SetFloat(int id, float value) => Slot(id, AnimatorParameterType.Float)?.Float = value;

    public float GetFloat(string name) => GetFloat(ParameterId(name));

    public float GetFloat(int id) => Slot(id, AnimatorParameterType.Float)?.Float ?? 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    public void SetTrigger(int id) => Slot(id, AnimatorParameterType.Trigger)?.Bool = true;

    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));

    public void ResetTrigger(int id) => Slot(id, AnimatorParameterType.Trigger)?.Bool = false;

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            Engine.ReportError($"Animator on '{Transform.GetPath()}' has no state '{stateName}' to play.", this);
            return;
        }
        Enter(state);
    }

    internal static string ParameterName(int id) => Names.TryGetValue(id, out var name) ? name : $"#{id}";

    /// <summary>Advances by the frame's time (see the order on this class).</summary>
    internal void Advance(float delta, float unscaledDelta)
    {
        if (_controller is null || _controller.IsDestroyed)
            return;
        if (_state is null && !EnterDefault())
            return;
        var state = _state!;
        var entries = _entries;
        var from = _time;
        _time += MathF.Max(0, (UnscaledTime ? unscaledDelta : delta) * Speed * state.Speed);
        if (state.Clip is { } clip)
            FireEvents(clip, from, _time, _atStart);
        _atStart = false;
        // An event may have switched state or switched the animator off.
        if (entries != _entries || !IsActiveAndEnabled)
            return;
        ShowFrame();
        TakeTransition();
    }

    protected internal override void OnComponentEnable()
    {
        AnimatorSystem.Instance.Add(this);
        if (_state is null)
            EnterDefault();
    }

    protected internal override void OnComponentDisable() => AnimatorSystem.Instance.Remove(this);

    private AnimatorParameters? Parameters
    {
        get
        {
            if (_parameters is not null || _controller is null)
                return _parameters;
            try
            {
                _parameters = new AnimatorParameters(_controller);
            }
            catch (ArgumentException e)
            {
                Engine.ReportError(e.Message, this);
                _parameters = new AnimatorParameters(null);
            }
            return _parameters;
        }
    }

    private AnimatorParameters.Slot? Slot(int id, AnimatorParameterType type)
    {
        if (Parameters is not { } parameters)
        {
            Engine.ReportError($"Animator on '{Transform.GetPath()}' has no controller; parameter '{ParameterName(id)}' cannot be used.", this);
            return null;
        }
        var slot = parameters.Find(id, type, out var error);
        if (slot is null)
            Engine.ReportError($"Animator on '{Transform.GetPath()}': {error}.", this);
        return slot;
    }

    private bool EnterDefault()
    {
        var state = _controller?.GetState(_controller.DefaultState);
        if (state is null)
            return false;
        Enter(state);
        return true;
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0;
        _atStart = true;
        _entries++;
        ShowFrame();
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeFrom)
    {
        if (clip.Events.Count == 0 || (to <= from && !includeFrom))
            return;
        var length = clip.Length;
        var loops = clip.Loop && length > 0;
        var firstLoop = loops ? (int)MathF.Floor(from / length) : 0;
        var lastLoop = loops ? (int)MathF.Floor(to / length) : 0;
        var end = loops ? to : MathF.Min(to, length);
        var entries = _entries;
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            foreach (var e in clip.Events)
            {
                var t = e.Time + k * length;
                if ((t > from || (includeFrom && t >= from)) && t <= end)
                {
                    if (!AnimationEvents.Send(SceneObject, e))
                        Engine.ReportError($"Animation event '{e.Function}' of clip '{clip.Name}' on '{Transform.GetPath()}' has no receiver.", this);
                    if (entries != _entries || !IsActiveAndEnabled)
                        return;
                }
            }
        }
    }

    private void ShowFrame()
    {
        if (_state?.Clip is not { Frames.Count: > 0 } clip)
            return;
        var t = clip.Loop && clip.Length > 0 ? _time % clip.Length : MathF.Min(_time, clip.Length);
        // Index loops: this runs every frame for every animator, and list interfaces allocate enumerators.
        var frames = clip.Frames;
        var sprite = frames[0].Sprite;
        for (var i = 1; i < frames.Count && frames[i].Time <= t; i++)
            sprite = frames[i].Sprite;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SpriteRenderer { IsDestroyed: false } renderer)
            {
                if (renderer.Sprite != sprite)
                    renderer.Sprite = sprite;
                return;
            }
        }
    }

    private void TakeTransition()
    {
        if (!TryTransition(anyState: true))
            TryTransition(anyState: false);
    }

    private bool TryTransition(bool anyState)
    {
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            var fits = anyState
                ? transition.From.Length == 0 && transition.To != _state!.Name
                : transition.From == _state!.Name;
            if (!fits || !IsReady(transition))
                continue;
            Parameters!.ConsumeTriggers(transition);
            Enter(_controller.GetState(transition.To)!);
            return true;
        }
        return false;
    }

    private bool IsReady(AnimatorTransition transition)
    {
        var waitsForExit = transition.HasExitTime || transition.Conditions.Count == 0;
        if (waitsForExit && NormalizedTime < (transition.HasExitTime ? transition.ExitTime : 1f))
            return false;
        var parameters = Parameters!;
        foreach (var condition in transition.Conditions)
        {
            if (!parameters.Holds(condition))
                return false;
        }
        return true;
    }
}
