namespace Lantern.Animation;

/// <summary>Advances the enabled animators in the frame's animation phase, first of the animation systems.</summary>
internal sealed class AnimatorSystem : ComponentRunner<AnimatorSystem, Animator>
{
    public override int Order => 10;

    protected override void Advance(Animator animator, float delta, float unscaledDelta) => animator.Advance(delta, unscaledDelta);
}
