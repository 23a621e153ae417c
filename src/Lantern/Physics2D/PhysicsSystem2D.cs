using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Lantern.Physics2D;

/// <summary>
/// Runs the physics world in the frame's physics steps. Each step, in this order:
/// <list type="number">
/// <item>bodies follow transforms that scripts moved; colliders whose shape, frame, body or layer
/// changed get new fixtures;</item>
/// <item>gravity of scaled bodies is applied and the world simulated;</item>
/// <item>bodies that moved write their transforms back;</item>
/// <item>trigger and collision notifications are delivered (<see cref="ContactTracker"/>).</item>
/// </list>
/// Queries synchronise first, so they see transforms as they are now.
/// </summary>
internal sealed class PhysicsSystem2D : EngineSystem
{
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    private static PhysicsSystem2D? _instance;

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Body2D> _bodies = new();
    private readonly List<KinematicMove> _kinematicMoves = new();
    private readonly ContactTracker _contacts = new();
    private readonly uint[] _layerCollisions = new uint[32];
    private int _filterVersion;

    private PhysicsSystem2D()
    {
        World = CreateWorld(DefaultGravity);
        Array.Fill(_layerCollisions, uint.MaxValue);
    }

    /// <summary>The one physics system, registered with the engine on first use.</summary>
    public static PhysicsSystem2D Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new PhysicsSystem2D();
                Engine.AddSystem(_instance);
            }
            return _instance;
        }
    }

    public World World { get; private set; }

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The colliders taking part, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>The nearest active body on the collider's object or its parents, or null.</summary>
    public static Body2D? FindBody(Collider2D collider)
    {
        // By index: this runs for every collider in every step, and the list interface allocates an enumerator.
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Body2D { IsActiveAndEnabled: true, IsDestroyed: false } body)
                    return body;
            }
        }
        return null;
    }

    public void Add(Collider2D collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    public void Remove(Collider2D collider)
    {
        _colliders.Remove(collider);
        DestroyFixtures(collider);
        if (collider.FixedBody is not null)
        {
            World.Remove(collider.FixedBody);
            collider.FixedBody = null;
        }
    }

    public void Add(Body2D body)
    {
        if (_bodies.Contains(body))
            return;
        body.CreateNative(World);
        _bodies.Add(body);
    }

    public void Remove(Body2D body)
    {
        if (_bodies.Remove(body))
            body.DestroyNative(World);
    }

    public bool LayersCollide(int a, int b) => (_layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerCollisions[a] |= 1u << b;
            _layerCollisions[b] |= 1u << a;
        }
        else
        {
            _layerCollisions[a] &= ~(1u << b);
            _layerCollisions[b] &= ~(1u << a);
        }
        // Existing contacts are not filtered again by the library; new fixtures make it decide afresh.
        _filterVersion++;
    }

    /// <summary>
    /// Brings bodies and fixtures in line with transforms and collider values. Inside a step
    /// (<paramref name="stepDelta"/> above 0) moved kinematic bodies travel to their transforms; otherwise every moved body jumps.
    /// </summary>
    public void Synchronise(float stepDelta)
    {
        foreach (var body in _bodies)
            SyncBody(body, stepDelta);
        foreach (var collider in _colliders)
            SyncCollider(collider);
    }

    protected internal override void PhysicsStep(float fixedDelta)
    {
        if (_colliders.Count == 0 && _bodies.Count == 0 && !_contacts.HasPairs)
            return;
        Synchronise(fixedDelta);
        ApplyScaledGravity();
        World.Step(fixedDelta);
        FinishKinematicMoves();
        WriteBackTransforms();
        _contacts.Update(this);
    }

    protected internal override void OnEngineReset()
    {
        foreach (var body in _bodies.ToArray())
            body.DestroyNative(World);
        _bodies.Clear();
        _colliders.Clear();
        _kinematicMoves.Clear();
        _contacts.Clear();
        Array.Fill(_layerCollisions, uint.MaxValue);
        QueriesHitTriggers = true;
        World = CreateWorld(DefaultGravity);
    }

    private World CreateWorld(Vector2 gravity)
    {
        var world = new World(gravity.ToAether());
        world.ContactManager.ContactFilter = ShouldCollide;
        return world;
    }

    /// <summary>Solid contacts only: triggers are found by <see cref="ContactTracker"/> itself.</summary>
    private bool ShouldCollide(Fixture a, Fixture b) =>
        !a.IsSensor && !b.IsSensor && a.Tag is Collider2D ca && b.Tag is Collider2D cb &&
        LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);

    private void SyncBody(Body2D body, float stepDelta)
    {
        var native = body.Native!;
        var pose = Pose2D.Of(body.Transform);
        if (pose == body.SyncedPose)
            return;
        if (stepDelta > 0 && body.Kind == BodyKind.Kinematic)
        {
            _kinematicMoves.Add(new KinematicMove(body, pose, native.LinearVelocity.ToNumerics(), native.AngularVelocity));
            var turn = Remainder(pose.Angle - native.Rotation);
            native.LinearVelocity = ((pose.Position - native.Position.ToNumerics()) / stepDelta).ToAether();
            native.AngularVelocity = turn / stepDelta;
        }
        else
        {
            native.SetTransform(pose.Position.ToAether(), pose.Angle);
            // A sleeping body's contacts are not looked at again: moved while asleep, it would keep touching its old place.
            if (body.Kind != BodyKind.Static)
                native.Awake = true;
        }
        body.SyncedPose = body.NativePose = pose;
    }

    private void SyncCollider(Collider2D collider)
    {
        var owner = FindBody(collider);
        Body target;
        Transform frame;
        if (owner is not null)
        {
            if (collider.FixedBody is not null)
            {
                World.Remove(collider.FixedBody);
                collider.FixedBody = null;
                collider.Fixtures.Clear();
            }
            target = owner.Native!;
            frame = owner.Transform;
        }
        else
        {
            target = SyncFixedBody(collider);
            frame = collider.Transform;
        }
        var key = new ColliderKey(target, FrameInBody(collider.Transform, frame), collider.Version, collider.SceneObject.Layer, _filterVersion);
        if (key == collider.Key)
            return;
        Rebuild(collider, target, key);
    }

    private Body SyncFixedBody(Collider2D collider)
    {
        var pose = Pose2D.Of(collider.Transform);
        if (collider.FixedBody is null)
        {
            collider.FixedBody = World.CreateBody(pose.Position.ToAether(), pose.Angle, BodyType.Static);
            collider.FixedBodyPose = pose;
            collider.Fixtures.Clear();
        }
        else if (pose != collider.FixedBodyPose)
        {
            collider.FixedBody.SetTransform(pose.Position.ToAether(), pose.Angle);
            collider.FixedBodyPose = pose;
        }
        return collider.FixedBody;
    }

    private void Rebuild(Collider2D collider, Body target, ColliderKey key)
    {
        DestroyFixtures(collider);
        collider.Key = key;
        var shapes = new List<nkast.Aether.Physics2D.Collision.Shapes.Shape>();
        try
        {
            collider.AddShapes(key.ToBody, shapes);
        }
        catch (ArgumentException e)
        {
            Engine.ReportError($"{collider.GetType().Name} on '{collider.Transform.GetPath()}' has no shape: {e.Message}.", collider);
            return;
        }
        foreach (var shape in shapes)
        {
            var fixture = target.CreateFixture(shape);
            fixture.IsSensor = collider.IsTrigger;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            fixture.Tag = collider;
            collider.Fixtures.Add(fixture);
        }
    }

    private void DestroyFixtures(Collider2D collider)
    {
        foreach (var fixture in collider.Fixtures)
        {
            if (fixture.Body is { World: not null } body && body.World == World)
                body.Remove(fixture);
        }
        collider.Fixtures.Clear();
        collider.Key = default;
    }

    /// <summary>
    /// Maps a collider object's local space into the rigid frame of the body on <paramref name="frame"/>:
    /// the local placements between them, then the body object's own scale. Made from local values
    /// only, it stays exactly equal while the body moves.
    /// </summary>
    private static Matrix3x2 FrameInBody(Transform collider, Transform frame)
    {
        var m = Matrix3x2.Identity;
        for (var t = collider; t is not null && t != frame; t = t.Parent)
            m *= AetherMath.LocalMatrix(t);
        var s = frame.LossyScale;
        return m * Matrix3x2.CreateScale(s.X, s.Y);
    }

    private void ApplyScaledGravity()
    {
        var gravity = World.Gravity.ToNumerics();
        foreach (var body in _bodies)
        {
            if (body.ScalesGravity && body.GravityScale != 0 && body.Native is { Awake: true } native)
                native.ApplyForce((gravity * body.GravityScale * native.Mass).ToAether());
        }
    }

    private void FinishKinematicMoves()
    {
        foreach (var move in _kinematicMoves)
        {
            if (move.Body.Native is not { } native)
                continue;
            native.SetTransform(move.Target.Position.ToAether(), move.Target.Angle);
            native.LinearVelocity = move.Velocity.ToAether();
            native.AngularVelocity = move.AngularVelocity;
            move.Body.NativePose = move.Target;
        }
        _kinematicMoves.Clear();
    }

    private void WriteBackTransforms()
    {
        foreach (var body in _bodies)
        {
            if (body.Native is not { } native || body.Kind == BodyKind.Static)
                continue;
            var pose = new Pose2D(native.Position.ToNumerics(), native.Rotation);
            if (pose == body.NativePose)
                continue;
            var t = body.Transform;
            t.Position = new Vector3(pose.Position, t.Position.Z);
            if (pose.Angle != body.NativePose.Angle)
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.Angle);
            body.NativePose = pose;
            body.SyncedPose = Pose2D.Of(t);
        }
    }

    private static float Remainder(float angle) => MathF.IEEERemainder(angle, 2 * MathF.PI);

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    private readonly record struct KinematicMove(Body2D Body, Pose2D Target, Vector2 Velocity, float AngularVelocity);
}
