namespace Lantern.Tweening;

/// <summary>Advances the running tweens in the frame's animation phase, after animators and particles.</summary>
internal sealed class TweenSystem : EngineSystem
{
    private static TweenSystem? _instance;

    private readonly List<Tween> _running = new();

    /// <summary>The one tween system, registered with the engine on first use.</summary>
    public static TweenSystem Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new TweenSystem();
                Engine.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public override int Order => 30;

    public IReadOnlyList<Tween> Running => _running;

    public void Add(Tween tween) => _running.Add(tween);

    protected internal override void Animate(float delta, float unscaledDelta)
    {
        // Tweens made by callbacks during this pass start with the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
            _running[i].Advance(delta, unscaledDelta);
        _running.RemoveAll(static t => !t.IsActive);
    }

    protected internal override void OnEngineReset()
    {
        foreach (var tween in _running)
            tween.Abandon();
        _running.Clear();
    }
}
