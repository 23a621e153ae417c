using System.Numerics;
using Lantern.Serialization;
using nkast.Aether.Physics2D.Dynamics;

namespace Lantern.Physics2D;

/// <summary>
/// Makes its object, and the colliders on it and below it, one rigid body of the physics world.
/// Each physics step, in this order:
/// <list type="number">
/// <item>a transform moved since the last step moves the body there (a kinematic body travels there
/// during the step, pushing what it meets; the others jump);</item>
/// <item>the world is simulated;</item>
/// <item>a body that moved writes its position and z-turn back to its transform.</item>
/// </list>
/// </summary>
public sealed class Body2D : Component
{
    private const float DegreesPerRadian = 180f / MathF.PI;

    [Serialized] private BodyKind _kind = BodyKind.Dynamic;
    [Serialized] private float _gravityScale = 1f;
    [Serialized] private float _linearDamping;
    [Serialized] private float _angularDamping = 0.05f;
    [Serialized] private bool _freezeRotation;

    private Vector2 _velocity;
    private float _angularVelocity;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            if (Native is not null)
                Native.BodyType = ToNative(value);
            ApplySettings();
        }
    }

    /// <summary>Multiplier of the world's gravity for a dynamic body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            ApplySettings();
        }
    }

    /// <summary>Slows the body's travel; 0 or more.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = NotNegative(value, nameof(LinearDamping));
            ApplySettings();
        }
    }

    /// <summary>Slows the body's turning; 0 or more.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = NotNegative(value, nameof(AngularDamping));
            ApplySettings();
        }
    }

    /// <summary>Keeps the body from turning in collisions.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            ApplySettings();
        }
    }

    /// <summary>World units per second; a static body has none.</summary>
    public Vector2 Velocity
    {
        get => Native?.LinearVelocity.ToNumerics() ?? _velocity;
        set
        {
            _velocity = value;
            if (Native is not null)
                Native.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Native is null ? _angularVelocity : Native.AngularVelocity * DegreesPerRadian;
        set
        {
            _angularVelocity = value;
            if (Native is not null)
                Native.AngularVelocity = value / DegreesPerRadian;
        }
    }

    /// <summary>Mass from the colliders' areas and densities; 0 while not simulated or not dynamic.</summary>
    public float Mass => Native?.Mass ?? 0;

    /// <summary>Pushes a dynamic body during the next physics step (newtons at its centre of mass).</summary>
    public void AddForce(Vector2 force) => Native?.ApplyForce(force.ToAether());

    /// <summary>Changes a dynamic body's velocity at once by <paramref name="impulse"/> / mass.</summary>
    public void AddImpulse(Vector2 impulse) => Native?.ApplyLinearImpulse(impulse.ToAether());

    /// <summary>The library's body while the component takes part.</summary>
    internal Body? Native { get; private set; }

    /// <summary>The transform's pose when the body and the transform last agreed.</summary>
    internal Pose2D SyncedPose { get; set; }

    /// <summary>The body's own pose at that moment.</summary>
    internal Pose2D NativePose { get; set; }

    /// <summary>True when gravity is applied by the engine (a scale other than 1) rather than by the library.</summary>
    internal bool ScalesGravity => _kind == BodyKind.Dynamic && _gravityScale != 1f;

    internal void CreateNative(World world)
    {
        var pose = Pose2D.Of(Transform);
        var body = world.CreateBody(pose.Position.ToAether(), pose.Angle, ToNative(_kind));
        body.Tag = this;
        Native = body;
        SyncedPose = NativePose = pose;
        ApplySettings();
        Velocity = _velocity;
        AngularVelocity = _angularVelocity;
    }

    internal void DestroyNative(World world)
    {
        if (Native is null)
            return;
        _velocity = Velocity;
        _angularVelocity = AngularVelocity;
        if (Native.World == world)
            world.Remove(Native);
        Native = null;
    }

    /// <summary>A clone starts moving as its source moves.</summary>
    protected internal override void OnCloned(Component source)
    {
        var body = (Body2D)source;
        _velocity = body.Velocity;
        _angularVelocity = body.AngularVelocity;
    }

    protected internal override void OnComponentEnable() => PhysicsSystem2D.Instance.Add(this);

    protected internal override void OnComponentDisable() => PhysicsSystem2D.Instance.Remove(this);

    private void ApplySettings()
    {
        if (Native is null)
            return;
        Native.IgnoreGravity = _kind != BodyKind.Dynamic || ScalesGravity;
        Native.LinearDamping = _linearDamping;
        Native.AngularDamping = _angularDamping;
        Native.FixedRotation = _freezeRotation;
        if (_kind != BodyKind.Static)
            Native.Awake = true;
    }

    private static BodyType ToNative(BodyKind kind) => kind switch
    {
        BodyKind.Static => BodyType.Static,
        BodyKind.Kinematic => BodyType.Kinematic,
        _ => BodyType.Dynamic,
    };

    private static float NotNegative(float value, string name) =>
        value >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or positive.");
}
