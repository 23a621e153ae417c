using System.Numerics;

namespace Lantern.Physics2D;

/// <summary>Two colliders touching in one physics step; <see cref="A"/> has the lower instance id.</summary>
internal sealed class ContactPair(Collider2D a, Body2D? bodyA, Collider2D b, Body2D? bodyB)
{
    public Collider2D A { get; } = a;
    public Body2D? BodyA { get; } = bodyA;
    public Collider2D B { get; } = b;
    public Body2D? BodyB { get; } = bodyB;

    /// <summary>World contact points of a solid contact.</summary>
    public List<Vector2> Points { get; } = new();

    /// <summary>Unit normal from <see cref="A"/> towards <see cref="B"/> (solid contacts).</summary>
    public Vector2 Normal { get; set; }

    public static (int, int) KeyOf(Collider2D x, Collider2D y) =>
        x.InstanceId < y.InstanceId ? (x.InstanceId, y.InstanceId) : (y.InstanceId, x.InstanceId);

    /// <summary>A pair with the colliders in key order.</summary>
    public static ContactPair Of(Collider2D x, Body2D? bodyX, Collider2D y, Body2D? bodyY) =>
        x.InstanceId < y.InstanceId ? new ContactPair(x, bodyX, y, bodyY) : new ContactPair(y, bodyY, x, bodyX);
}
