namespace Lantern.Particles;

/// <summary>Advances the enabled particle systems in the frame's animation phase, after the animators.</summary>
internal sealed class ParticleRunner : EngineSystem
{
    private static ParticleRunner? _instance;

    private readonly List<ParticleSystem> _systems = new();

    /// <summary>The one runner, registered with the engine on first use.</summary>
    public static ParticleRunner Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new ParticleRunner();
                Engine.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public override int Order => 20;

    public void Add(ParticleSystem system)
    {
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    public void Remove(ParticleSystem system) => _systems.Remove(system);

    protected internal override void Animate(float delta, float unscaledDelta)
    {
        foreach (var system in _systems.ToArray())
        {
            try
            {
                system.Advance(delta, unscaledDelta);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, system);
            }
        }
    }

    protected internal override void OnEngineReset() => _systems.Clear();
}
