using System.Numerics;

namespace Lantern.Physics2D;

/// <summary>
/// Where a ray met a collider. A ray starting inside a collider hits it at distance 0 with the normal
/// against the ray; a ray of no length hits the colliders containing its origin, with a zero normal.
/// </summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">The world point hit.</param>
/// <param name="Normal">The surface normal there, pointing out of the collider.</param>
/// <param name="Distance">Distance from the ray's origin.</param>
/// <param name="Fraction">Distance as a part of the ray's length (0 for a ray of no length).</param>
public readonly record struct RayHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>The object of the collider hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
