using System.Numerics;

namespace Lantern.Particles;

/// <summary>One live particle. Position and velocity are in world units, in world space or in the system's local space (see <see cref="ParticleSystem.WorldSpace"/>).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Width and height in world units.</summary>
    public float Size;

    public Color StartColor;

    /// <summary>The colour now: the start colour times the colour over lifetime.</summary>
    public Color Color;
}
