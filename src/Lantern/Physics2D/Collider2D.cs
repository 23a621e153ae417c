using System.Numerics;
using Lantern.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Lantern.Physics2D;

/// <summary>
/// A 2D shape in the physics world at its object's placement (scaled and turned with it). It moves
/// with the nearest <see cref="Body2D"/> on its object or a parent; without one it is a fixed
/// obstacle. The object's <see cref="SceneObject.Layer"/> decides what it meets and which ray casts see it.
/// A trigger is not solid: it reports trigger enter/stay/exit instead of collisions.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [Serialized] private Vector2 _offset;
    [Serialized] private bool _isTrigger;
    [Serialized] private float _friction = 0.4f;
    [Serialized] private float _bounciness;
    [Serialized] private float _density = 1f;

    /// <summary>Centre of the shape relative to the object, in its local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => Change(ref _offset, value);
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>Surface friction, 0 or more.</summary>
    public float Friction
    {
        get => _friction;
        set => Change(ref _friction, NotNegative(value, nameof(Friction)));
    }

    /// <summary>Restitution: 0 no bounce, 1 a full bounce.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Change(ref _bounciness, NotNegative(value, nameof(Bounciness)));
    }

    /// <summary>Mass per unit area, which gives a dynamic body its mass.</summary>
    public float Density
    {
        get => _density;
        set => Change(ref _density, NotNegative(value, nameof(Density)));
    }

    /// <summary>The body the collider moves with, or null for a fixed obstacle.</summary>
    public Body2D? AttachedBody => PhysicsSystem2D.FindBody(this);

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!IsActiveAndEnabled)
            return false;
        PhysicsSystem2D.Instance.Synchronise(0);
        var p = point.ToAether();
        foreach (var f in Fixtures)
        {
            if (f.TestPoint(ref p))
                return true;
        }
        return false;
    }

    /// <summary>The library's fixtures made for this collider (several for a concave polygon).</summary>
    internal List<Fixture> Fixtures { get; } = new();

    /// <summary>What the fixtures were made from; a different key means they must be made again.</summary>
    internal ColliderKey Key { get; set; }

    /// <summary>The collider's own fixed body while no <see cref="Body2D"/> carries it.</summary>
    internal Body? FixedBody { get; set; }

    internal Pose2D FixedBodyPose { get; set; }

    /// <summary>Bumped by every change of shape or surface.</summary>
    internal int Version { get; private set; }

    /// <summary>Adds the shapes in the body's frame; <paramref name="toBody"/> maps the object's local space to it.</summary>
    /// <exception cref="ArgumentException">The shape's values make no valid shape.</exception>
    internal abstract void AddShapes(Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>Stores a shape value and has the fixtures made again.</summary>
    protected void Change<T>(ref T field, T value)
    {
        field = value;
        Version++;
    }

    protected internal override void OnComponentEnable() => PhysicsSystem2D.Instance.Add(this);

    protected internal override void OnComponentDisable() => PhysicsSystem2D.Instance.Remove(this);

    private static float NotNegative(float value, string name) =>
        value >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or positive.");
}
