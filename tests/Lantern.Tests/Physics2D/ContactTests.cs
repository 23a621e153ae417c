/*
 * Tests which contact notifications are sent, to whom and in which step. Objects built with log:
 * true carry a ContactLog, and after a number of physics steps the tests compare its journal line
 * by line. Where both sides are logged, a contact gives two lines per step, one for each receiver.
 * The exact lists also fix the order, so a change in dispatch order breaks them even if the
 * contacts are right.
 */
using System.Numerics;
using Lantern.Physics2D;

namespace Lantern.Tests.Physics2D;

public class ContactTests : PhysicsTest
{
    /// <summary>Moves its object's transform by a fixed step in each FixedUpdate, as a script would.</summary>
    private sealed class Mover : ScriptComponent
    {
        /// <summary>
        /// Distance per physics step, not per second. It is set after AddComponent, before the
        /// first FixedUpdate.
        /// </summary>
        public Vector3 Step;

        private void FixedUpdate() => Transform.Position += Step;
    }

    [Theory]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void A_body_moved_through_a_trigger_gets_enter_stay_exit_on_both_sides(BodyKind kind)
    {
        Collider<BoxCollider2D>("zone", 0, 0, trigger: true, log: true).Size = new Vector2(2, 2);
        // The ball's right edge starts at -1.4, clear of the zone's left edge at -1, so step 1
        // reports nothing.
        var ball = Collider<CircleCollider2D>("ball", -1.9f, 0, kind, log: true);
        ball.GetComponent<Body2D>()!.GravityScale = 0;
        ball.SceneObject.AddComponent<Mover>().Step = new Vector3(0.5f, 0, 0);

        PhysicsSteps(9);

        // FixedUpdate first runs in step 2 (after Start): the ball (radius 0.5) is then at x = -1.4,
        // inside the zone (x -1..1), and at 1.6, out of it, after step 8.
        Assert.Equal(
        [
            "2 zone trigger-enter ball", "2 ball trigger-enter zone",
            .. Enumerable.Range(3, 5).SelectMany(s => new[] { $"{s} zone trigger-stay ball", $"{s} ball trigger-stay zone" }),
            "8 zone trigger-exit ball", "8 ball trigger-exit zone",
        ], ContactLog.Lines);
        // Nine steps make eight moves: -1.9 + 8 * 0.5 = 2.1. The dynamic ball gets there too, so a
        // trigger does not hold it back.
        Assert.Equal(2.1f, ball.Transform.Position.X, 4);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Switched_off_scripts_of_active_objects_hear_contacts_too()
    {
        Collider<BoxCollider2D>("zone", 0, 0, trigger: true, log: true).Size = new Vector2(2, 2);
        var ball = Collider<CircleCollider2D>("ball", 0, 0, BodyKind.Kinematic, log: true);
        // Disabling the script does not silence it: contact callbacks depend on the object being
        // active, not on Enabled.
        ball.GetComponent<ContactLog>()!.Enabled = false;

        PhysicsStep();

        Assert.Equal(["1 zone trigger-enter ball", "1 ball trigger-enter zone"], ContactLog.Lines);
    }

    /// <summary>
    /// Neither object has a body, and two fixed colliders make no contact even when one is moved
    /// onto the other.
    /// </summary>
    [Fact]
    public void Fixed_colliders_moved_by_transform_do_not_meet_triggers()
    {
        Collider<BoxCollider2D>("zone", 0, 0, trigger: true, log: true);
        var wall = Collider<BoxCollider2D>("wall", 5, 0, log: true);

        PhysicsStep();
        wall.Transform.Position = Vector3.Zero;
        PhysicsSteps(2);

        Assert.Empty(ContactLog.Lines);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_ends_the_contact()
    {
        Collider<BoxCollider2D>("zone", 0, 0, trigger: true, log: true).Size = new Vector2(4, 4);
        var a = Collider<CircleCollider2D>("a", 0, 0, BodyKind.Kinematic, log: true);
        var b = Collider<CircleCollider2D>("b", 1, 0, BodyKind.Kinematic, log: true);

        PhysicsStep();
        // Takes effect at the next step, where the contact ends for both sides although the
        // collider is off.
        a.Enabled = false;
        EngineObject.Destroy(b.SceneObject); // carried out at the end of the next frame
        PhysicsStep();
        PhysicsStep();
        a.Enabled = true;
        PhysicsStep();

        // In step 2 b is still there and gets its stay, because Destroy waits for the end of the
        // frame. In step 3 only the zone hears the exit, since b and its log are gone. In step 4 a
        // is enabled again and enters as if new.
        Assert.Equal(
        [
            "1 zone trigger-enter a", "1 a trigger-enter zone", "1 zone trigger-enter b", "1 b trigger-enter zone",
            "2 zone trigger-exit a", "2 a trigger-exit zone", "2 zone trigger-stay b", "2 b trigger-stay zone",
            "3 zone trigger-exit b",
            "4 zone trigger-enter a", "4 a trigger-enter zone",
        ], ContactLog.Lines);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_object_and_to_the_body_object()
    {
        Collider<BoxCollider2D>("zone", 0, 0, trigger: true);
        var player = new SceneObject("player");
        player.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        player.AddComponent<ContactLog>();
        // Has no body of its own, so it joins the body of its parent. The contact then goes to the
        // collider's object first and to the body's object second.
        var feet = Collider<CircleCollider2D>("feet", 0, 0, log: true);
        feet.Transform.SetParent(player.Transform, false);

        PhysicsStep();

        Assert.Equal(["1 feet trigger-enter zone", "1 player trigger-enter zone"], ContactLog.Lines);
        Assert.Equal(player.GetComponent<Body2D>(), feet.AttachedBody);
    }

    [Fact]
    public void A_falling_box_lands_stays_and_leaves_with_contact_records()
    {
        Collider<BoxCollider2D>("ground", 0, -1, log: true).Size = new Vector2(10, 1);
        var box = Collider<BoxCollider2D>("box", 0, 0.2f, BodyKind.Dynamic, log: true);

        // The box falls 0.2 before it touches the ground's top at y = -0.5, which takes about 10
        // steps, so it has landed well before step 30.
        PhysicsSteps(30);
        var landing = ContactLog.Collisions.First(c => c.Receiver == "box");
        // Lifting the box by its transform breaks the contact, and the exit follows in step 31.
        box.Transform.Position = new Vector3(0, 5, 0);
        PhysicsStep();

        var boxLines = ContactLog.Lines.Where(l => l.Contains(" box collision")).ToList();
        Assert.Matches(@"^\d+ box collision-enter ground$", boxLines[0]);
        // Between the first enter and the last exit there may be only stays; a bounce that broke
        // the contact would fail here.
        Assert.All(boxLines.Skip(1).SkipLast(1), l => Assert.Contains("collision-stay", l));
        Assert.Equal("31 box collision-exit ground", boxLines[^1]);
        // The name has a space on both sides only when it is the receiver, so this compares how
        // many lines each side received.
        Assert.Equal(ContactLog.Lines.Count(l => l.Contains(" box ")), ContactLog.Lines.Count(l => l.Contains(" ground ")));

        Assert.Equal("enter", landing.Kind);
        // A flat landing touches at the two ends of the box's lower edge, both at the height of
        // the ground's top.
        Assert.Equal(2, landing.Collision.Points.Count);
        Assert.All(landing.Collision.Points, p => Assert.Equal(-0.5f, p.Y, 1));
        Assert.Equal(0, landing.Collision.Normal.X, 3);
        // The normal points towards the receiver: up for the box, down for the ground in the
        // record below.
        Assert.Equal(1, landing.Collision.Normal.Y, 3);
        Assert.True(landing.Collision.RelativeVelocity.Y < 0);
        var ground = ContactLog.Collisions.First(c => c.Receiver == "ground");
        Assert.Equal(-1, ground.Collision.Normal.Y, 3);
        Assert.Equal(box, ground.Collision.Collider);
        Assert.Equal(box.SceneObject, ground.Collision.SceneObject);
        // On exit nothing touches any more, so the record has no points.
        Assert.Empty(ContactLog.Collisions.Last().Collision.Points);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        Collider<BoxCollider2D>("ground", 0, -1).Size = new Vector2(10, 1);
        var box = Collider<BoxCollider2D>("box", 0, 0.2f, BodyKind.Dynamic, log: true);
        box.SceneObject.Layer = 5;
        // Set as (0, 5) and read back below as (5, 0): the order of the two layers does not
        // matter.
        PhysicsWorld.IgnoreLayerCollision(0, 5);

        PhysicsSteps(40);

        Assert.True(PhysicsWorld.GetIgnoreLayerCollision(5, 0));
        // 40 steps are 0.8 s of free fall, about 3.1 units from 0.2, so -2 is passed only if the
        // ground did not stop the box.
        Assert.True(box.Transform.Position.Y < -2);
        Assert.Empty(ContactLog.Lines);
    }

    [Fact]
    public void A_body_at_rest_moved_away_by_its_transform_ends_its_contact()
    {
        Collider<BoxCollider2D>("ground", 0, -1).Size = new Vector2(10, 1);
        var box = Collider<BoxCollider2D>("box", 0, 0, BodyKind.Dynamic, log: true);

        // Long enough for the box to land and fall asleep on the ground.
        PhysicsSteps(150);
        // The third word of a line is the event. A stay in the last line shows that a resting
        // contact is still reported after 150 steps.
        Assert.Equal("collision-stay", ContactLog.Lines[^1].Split(' ')[2]);
        box.Transform.Position = new Vector3(20, 0, 0);
        PhysicsSteps(2);

        // Two steps follow the move. The exit belongs to the first of them, hence Step - 1, and
        // the second must bring no further stay.
        Assert.Contains($"{ContactLog.Step - 1} box collision-exit ground", ContactLog.Lines);
        Assert.DoesNotContain($"{ContactLog.Step} box collision-stay ground", ContactLog.Lines);
    }
}
