namespace Lantern.Particles;

/// <summary>Advances the enabled particle systems in the frame's animation phase, after the animators.</summary>
internal sealed class ParticleRunner : ComponentRunner<ParticleRunner, ParticleSystem>
{
    public override int Order => 20;

    protected override void Advance(ParticleSystem system, float delta, float unscaledDelta) => system.Advance(delta, unscaledDelta);
}
