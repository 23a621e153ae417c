using System.Numerics;
using Lantern;
using Lantern.Particles;
using Lantern.Rendering;

/// <summary>A click effect: in each frame the primary pointer goes down, its particle systems play and its object moves to the pointer's world point (z 0).</summary>
public sealed class EffectClick : ScriptComponent
{
    /// <summary>The camera that turns the pointer's screen position into a world point.</summary>
    public Camera? cam;

    public ParticleSystem[] particleSystems = [];

    private void Update()
    {
        if (!Input.PointerDown || cam is null)
            return;
        foreach (var particles in particleSystems)
            particles?.Play();
        var world = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0));
        Transform.Position = new Vector3(world.X, world.Y, 0);
    }
}
