/*
 * Tests how Body2D and the Transform of its object drive each other. Each test builds colliders
 * with the Collider helper, runs a number of fixed physics steps of 0.02 s (50 make one second)
 * and reads positions back from the transform. PhysicsWorld.OverlapPoint serves as a second
 * witness that the shape in the physics world is where the transform says.
 */
using System.Numerics;
using Lantern.Physics2D;

namespace Lantern.Tests.Physics2D;

public class BodyTests : PhysicsTest
{
    /// <summary>
    /// Moves the transform directly, as a script would, by 0.1 per step and without setting a
    /// velocity.
    /// </summary>
    private sealed class Pusher : ScriptComponent
    {
        private void FixedUpdate() => Transform.Position += new Vector3(0.1f, 0, 0);
    }

    [Fact]
    public void Gravity_scale_multiplies_the_fall_and_zero_floats()
    {
        // The three bodies start 10 apart and fall straight down, so they do not touch one
        // another.
        var normal = Collider<CircleCollider2D>("normal", 0, 0, BodyKind.Dynamic).GetComponent<Body2D>()!;
        var heavy = Collider<CircleCollider2D>("heavy", 10, 0, BodyKind.Dynamic).GetComponent<Body2D>()!;
        var floating = Collider<CircleCollider2D>("floating", 20, 0, BodyKind.Dynamic).GetComponent<Body2D>()!;
        heavy.GravityScale = 2;
        floating.GravityScale = 0;

        PhysicsSteps(50);

        var fall = normal.Transform.Position.Y;
        // The exact value is 4.905, while stepwise integration gives slightly more, about 5.0; the
        // range admits both.
        Assert.InRange(fall, -5.1f, -4.8f); // about g t² / 2 after one second
        Assert.Equal(2 * fall, heavy.Transform.Position.Y, 2);
        Assert.Equal(0, floating.Transform.Position.Y);
        Assert.Equal(-9.81f, normal.Velocity.Y, 1);
        Assert.Equal((0f, 10f, 20f), (normal.Transform.Position.X, heavy.Transform.Position.X, floating.Transform.Position.X));
    }

    [Fact]
    public void Velocities_move_and_turn_the_transform()
    {
        var body = Collider<BoxCollider2D>("spinner", 0, 0, BodyKind.Kinematic).GetComponent<Body2D>()!;
        body.Velocity = new Vector2(1, 0);
        body.AngularVelocity = 90;
        body.AngularDamping = 0;

        PhysicsSteps(50);

        Assert.Equal(1, body.Transform.Position.X, 3);
        Assert.Equal(90, body.Transform.EulerAngles.Z, 1);
        Assert.Equal(90, body.AngularVelocity, 3);
        // The point lies 0.4 above the box's new centre at (1, 0), so it is found only if the
        // shape moved along with the transform.
        Assert.Equal(body, PhysicsWorld.OverlapPoint(new Vector2(1, 0.4f))?.AttachedBody);
    }

    [Fact]
    public void A_script_moving_a_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var body = Collider<CircleCollider2D>("ball", 0, 0, BodyKind.Dynamic).GetComponent<Body2D>()!;
        body.GravityScale = 0;
        body.Velocity = new Vector2(2, 0);
        PhysicsSteps(5);

        body.Transform.Position = new Vector3(-10, 3, 7);
        PhysicsStep();

        Assert.Equal(new Vector2(2, 0), body.Velocity);
        // The step goes on from the new place: -10 + 2 * 0.02 = -9.96. Had the jump been taken as
        // motion, the velocity checked above would have changed.
        Assert.Equal(-9.96f, body.Transform.Position.X, 3);
        // Physics works in X and Y only, so the Z set by the script has to survive the step.
        Assert.Equal((3f, 7f), (body.Transform.Position.Y, body.Transform.Position.Z));
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_what_is_in_the_way()
    {
        var paddle = Collider<BoxCollider2D>("paddle", 0, 0, BodyKind.Kinematic);
        paddle.SceneObject.AddComponent<Pusher>();
        var ball = Collider<CircleCollider2D>("ball", 1, 0, BodyKind.Dynamic).GetComponent<Body2D>()!;
        ball.GravityScale = 0;

        PhysicsSteps(20);

        // The script's first FixedUpdate comes in step 2, after Start, so 20 steps make 19 moves
        // of 0.1.
        Assert.Equal(1.9f, paddle.Transform.Position.X, 3);
        // The paddle's front face ends at 2.4. The limit for the ball's centre is loose because
        // solver overlap makes its exact place hard to predict.
        Assert.True(ball.Transform.Position.X > 2.3f, $"ball at {ball.Transform.Position.X}");
        Assert.True(ball.Velocity.X > 0);
    }

    /// <summary>
    /// Takes one collider through three states: without a body, with a body added later, and
    /// without one again. It must stay where the body left it and remain findable throughout.
    /// </summary>
    [Fact]
    public void Colliders_join_a_body_added_later_and_stay_in_place_when_it_goes()
    {
        var box = Collider<BoxCollider2D>("box", 0, 0);
        Assert.Null(box.AttachedBody);
        var body = box.SceneObject.AddComponent<Body2D>();
        body.GravityScale = 0;
        body.Velocity = new Vector2(5, 0);
        // 10 steps of 0.02 s at speed 5 move the box by exactly 1.
        PhysicsSteps(10);
        Assert.Equal(body, box.AttachedBody);

        box.SceneObject.SetActive(false);
        box.SceneObject.SetActive(true);
        // A static body ignores the velocity it still has, so the next 10 steps leave the box at x
        // = 1, where it covers 0.5 to 1.5.
        body.Kind = BodyKind.Static;
        PhysicsSteps(10);

        Assert.Equal(1, box.Transform.Position.X, 3);
        Assert.Equal(box, PhysicsWorld.OverlapPoint(new Vector2(1.4f, 0)));

        EngineObject.DestroyImmediate(body);
        // The collider is rebuilt without its body here; the query below shows that it did not
        // fall back to its starting place.
        PhysicsStep();
        Assert.Null(box.AttachedBody);
        Assert.Equal(box, PhysicsWorld.OverlapPoint(new Vector2(1.4f, 0)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_clone_moves_like_its_source_and_collides_on_its_own()
    {
        var source = Collider<BoxCollider2D>("crate", 0, 0, BodyKind.Dynamic);
        var body = source.GetComponent<Body2D>()!;
        body.GravityScale = 0;
        body.Velocity = new Vector2(0, 3);
        // Gives the source one step before it is cloned. It therefore makes 11 steps in all, 11 *
        // 0.06 = 0.66, while the clone starts from y = 0 and makes 10, which gives 0.6.
        PhysicsStep();

        var clone = EngineObject.Instantiate(source.SceneObject);
        clone.Transform.Position = new Vector3(10, 0, 0);
        PhysicsSteps(10);

        Assert.Equal(new Vector2(0, 3), clone.GetComponent<Body2D>()!.Velocity);
        Assert.Equal(0.66f, source.Transform.Position.Y, 3);
        Assert.Equal(0.6f, clone.Transform.Position.Y, 3);
        Assert.Equal(clone.GetComponent<BoxCollider2D>(), PhysicsWorld.OverlapPoint(new Vector2(10, 0.6f)));
    }

    /// <summary>
    /// Gravity and the layer table are static and would leak into later tests if Reset missed them.
    /// The point query shows that the colliders are gone as well.
    /// </summary>
    [Fact]
    public void Engine_reset_restores_gravity_and_layer_collisions()
    {
        PhysicsWorld.Gravity = new Vector2(1, 1);
        PhysicsWorld.IgnoreLayerCollision(2, 3);
        Collider<BoxCollider2D>("box", 0, 0, BodyKind.Dynamic);

        Engine.Reset();

        Assert.Equal(new Vector2(0, -9.81f), PhysicsWorld.Gravity);
        Assert.False(PhysicsWorld.GetIgnoreLayerCollision(2, 3));
        Assert.Null(PhysicsWorld.OverlapPoint(Vector2.Zero));
    }
}
