using System.Numerics;

namespace Lantern.Physics2D;

/// <summary>
/// A solid contact as seen by one of its two colliders: passed to OnCollisionEnter2D,
/// OnCollisionStay2D and OnCollisionExit2D. On exit there are no points and no normal.
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D own, Collider2D other, IReadOnlyList<Vector2> points, Vector2 normal, Vector2 relativeVelocity)
    {
        OwnCollider = own;
        Collider = other;
        Points = points;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving object's collider.</summary>
    public Collider2D OwnCollider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's body, or null for a fixed obstacle.</summary>
    public Body2D? Body => Collider.AttachedBody;

    /// <summary>Contact points in world space.</summary>
    public IReadOnlyList<Vector2> Points { get; }

    /// <summary>Unit normal pointing from the other collider towards the receiving one.</summary>
    public Vector2 Normal { get; }

    /// <summary>The receiving body's velocity minus the other's.</summary>
    public Vector2 RelativeVelocity { get; }
}
