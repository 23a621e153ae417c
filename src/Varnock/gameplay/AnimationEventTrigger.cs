using Lantern;

/// <summary>Turns an animation event calling "AnimationDone" on its object into <see cref="animationEvent"/> for hot code.</summary>
public sealed class AnimationEventTrigger : ScriptComponent
{
    public event Action? animationEvent;

    /// <summary>Called by animations through an animation event; raises <see cref="animationEvent"/>.</summary>
    public void AnimationDone() => animationEvent?.Invoke();
}
