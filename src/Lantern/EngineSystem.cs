namespace Lantern;

/// <summary>
/// An engine subsystem (input, UI events, physics, animation, rendering) that the frame loop calls
/// at its fixed points. Systems are called in ascending <see cref="Order"/>; see <see cref="Engine.Step"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Position among systems within each phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Phase 2: read the input devices.</summary>
    protected internal virtual void PollInput()
    {
    }

    /// <summary>Phase 2, after input: deliver pointer and navigation events.</summary>
    protected internal virtual void ProcessEvents()
    {
    }

    /// <summary>Phase 3, once per physics step after FixedUpdate: simulate and report contacts.</summary>
    protected internal virtual void PhysicsStep(float fixedDelta)
    {
    }

    /// <summary>Phase 6: advance animators, particles and tweens.</summary>
    protected internal virtual void Animate(float delta, float unscaledDelta)
    {
    }

    /// <summary>Phase 8: draw (desktop host only).</summary>
    protected internal virtual void Render()
    {
    }

    /// <summary>Called by <see cref="Engine.Reset"/> after all objects were destroyed.</summary>
    protected internal virtual void OnEngineReset()
    {
    }
}
