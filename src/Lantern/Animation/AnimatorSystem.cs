namespace Lantern.Animation;

/// <summary>Advances the enabled animators in the frame's animation phase, first of the animation systems.</summary>
internal sealed class AnimatorSystem : EngineSystem
{
    private static AnimatorSystem? _instance;

    private readonly List<Animator> _animators = new();

    /// <summary>The one animator system, registered with the engine on first use.</summary>
    public static AnimatorSystem Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new AnimatorSystem();
                Engine.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public override int Order => 10;

    public void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    public void Remove(Animator animator) => _animators.Remove(animator);

    protected internal override void Animate(float delta, float unscaledDelta)
    {
        foreach (var animator in _animators.ToArray())
        {
            if (!animator.IsActiveAndEnabled)
                continue;
            try
            {
                animator.Advance(delta, unscaledDelta);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, animator);
            }
        }
    }

    protected internal override void OnEngineReset() => _animators.Clear();
}
