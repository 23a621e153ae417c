/*
 * Checks point and ray queries of the static PhysicsWorld against colliders whose edges can be
 * worked out by hand. The private factories at the end build the shapes on top of the inherited
 * Collider helper, which makes a scene object and adds a collider without a body unless one is
 * asked for. Tests place colliders, query at once and compare the result with the collider
 * instance. A physics step runs in just one test, so the others also rely on queries seeing
 * colliders that no step has processed.
 */
using System.Numerics;
using Lantern.Physics2D;

namespace Lantern.Tests.Physics2D;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// Each shape gets a point just inside and one outside. The unit circle holds (0.7, 0.7), 0.99
    /// from its centre, but not (0.8, 0.8) at 1.13. The turned box reaches 0.5 along x and 2 along
    /// y, so (0.3, 1.9) hits and (1.9, 0.3) misses. The child's box is centred on (5, 3): parent x
    /// 5, local y 2, offset y 1.
    /// </summary>
    [Theory]
    [InlineData("box", 0.9f, 0.9f, true)]
    [InlineData("box", 1.1f, 0f, false)]
    [InlineData("circle", 0.7f, 0.7f, true)]
    [InlineData("circle", 0.8f, 0.8f, false)]
    [InlineData("concave", -0.5f, 0.5f, true)]
    [InlineData("concave", 0.5f, 0.5f, false)]
    [InlineData("concave", 0.5f, -0.5f, true)]
    [InlineData("scaled-turned", 0.3f, 1.9f, true)]
    [InlineData("scaled-turned", 1.9f, 0.3f, false)]
    [InlineData("child-offset", 5.2f, 3f, true)]
    [InlineData("child-offset", 4f, 0f, false)]
    public void Overlap_point_follows_shape_offset_scale_and_turn(string shape, float x, float y, bool hit)
    {
        Collider2D collider = shape switch
        {
            "box" => Box(size: 2),
            "circle" => Collider<CircleCollider2D>("circle", 0, 0),
            "concave" => Concave(),
            "scaled-turned" => ScaledTurned(),
            _ => ChildWithOffset(),
        };
        // The circle comes straight from the helper, so its radius is set here; the other shapes
        // get their measures in their factories.
        if (collider is CircleCollider2D circle)
            circle.Radius = 1;

        // The world search and the collider's own test must agree; a miss is null from the first
        // and false from the second.
        Assert.Equal(hit ? collider : null, PhysicsWorld.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(hit, collider.OverlapPoint(new Vector2(x, y)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Ray_reports_collider_point_normal_distance_and_fraction()
    {
        // The box's left face is at x = -1, so a ray from x = -5 travels 4 units, which is 0.4 of
        // its length of 10.
        var box = Box(size: 2);

        Assert.True(PhysicsWorld.RayCast(new Vector2(-5, 0.5f), Vector2.UnitX, out var hit, 10));

        Assert.Equal(box, hit.Collider);
        Assert.Equal(box.SceneObject, hit.SceneObject);
        Assert.Equal(-1, hit.Point.X, 2);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(4, hit.Distance, 2);
        Assert.Equal(0.4f, hit.Fraction, 2);
        // A ray of 3.5 ends at x = -1.5, short of the face; the next one points away from the box
        // and must miss even with the default length.
        Assert.False(PhysicsWorld.RayCast(new Vector2(-5, 0.5f), Vector2.UnitX, out _, 3.5f));
        Assert.False(PhysicsWorld.RayCast(new Vector2(-5, 0.5f), -Vector2.UnitX, out _));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    public void Ray_of_no_length_hits_the_collider_containing_its_point(float x, float y, bool hit)
    {
        var box = Box(size: 2);
        // A forward ray seen from the x-y plane: no length there, however far it reaches.
        var found = PhysicsWorld.RayCast(new Vector2(x, y), Vector2.Zero, out var h, 100);

        Assert.Equal(hit, found);
        // The details are checked on a hit alone: with no distance to travel, the hit point is the
        // ray's own start.
        if (hit)
        {
            Assert.Equal(box, h.Collider);
            Assert.Equal((0f, 0f), (h.Distance, h.Fraction));
            Assert.Equal(new Vector2(x, y), h.Point);
        }
    }

    [Fact]
    public void Ray_starting_inside_hits_at_distance_zero_and_all_hits_come_nearest_first()
    {
        var near = Box(size: 2);
        var far = Collider<BoxCollider2D>("far", 6, 0);

        // The start lies inside the box, so no face is crossed; the normal is then expected to
        // point back against the ray's direction.
        Assert.True(PhysicsWorld.RayCast(Vector2.Zero, Vector2.UnitX, out var first));
        Assert.Equal((near, 0f), (first.Collider, first.Distance));
        Assert.Equal(new Vector2(-1, 0), first.Normal);

        // From x = -3 the near face at -1 is 2 away. The far box keeps its default size of 1, so
        // its face is at 5.5, 8.5 away.
        var all = PhysicsWorld.RayCastAll(new Vector2(-3, 0), Vector2.UnitX, 20);
        Assert.Equal([near, far], all.Select(h => h.Collider));
        Assert.Equal(2, all[0].Distance, 2);
        Assert.Equal(8.5f, all[1].Distance, 2);
    }

    [Fact]
    public void Layer_masks_triggers_and_disabled_colliders_are_left_out()
    {
        var onLayer3 = Box(size: 2);
        onLayer3.SceneObject.Layer = 3;
        var trigger = Collider<CircleCollider2D>("trigger", 0, 0, trigger: true);

        // Both colliders contain the origin at the same depth; sorting by id keeps the check
        // independent of the order the query returns.
        Assert.Equal([onLayer3, trigger], PhysicsWorld.OverlapPointAll(Vector2.Zero).OrderBy(c => c.InstanceId));
        // The mask has one bit per layer: the complement of bit 3 drops the box and leaves the
        // trigger, bit 3 alone does the reverse, and bit 4 matches neither.
        Assert.Equal(trigger, PhysicsWorld.OverlapPoint(Vector2.Zero, ~(1 << 3)));
        Assert.Equal(onLayer3, PhysicsWorld.OverlapPoint(Vector2.Zero, 1 << 3));
        Assert.False(PhysicsWorld.RayCast(new Vector2(-5, 0), Vector2.UnitX, out _, 10, 1 << 4));

        // Without triggers just the box remains, so disabling it as well leaves nothing to find.
        PhysicsWorld.QueriesHitTriggers = false;
        Assert.Equal([onLayer3], PhysicsWorld.OverlapPointAll(Vector2.Zero));
        onLayer3.Enabled = false;
        Assert.Null(PhysicsWorld.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Nearest_the_camera_comes_first_and_queries_see_moves_before_any_step()
    {
        var back = Box(size: 2);
        back.Transform.Position = new Vector3(0, 0, 5);
        var front = Collider<BoxCollider2D>("front", 0, 0);
        front.Transform.Position = new Vector3(0, 0, -1);

        // The smaller z wins: -1 comes before 5, although the other box was created first.
        Assert.Equal(front, PhysicsWorld.OverlapPoint(Vector2.Zero));

        // No step runs between these changes and the queries, so a query must pick up a new
        // position and a new size itself. At size 0.5 the box ends at x = 0.25 and no longer holds
        // x = 0.4.
        front.Transform.Position = new Vector3(10, 10, -1);
        back.Size = new Vector2(0.5f, 0.5f);
        Assert.Equal(front, PhysicsWorld.OverlapPoint(new Vector2(10, 10)));
        Assert.Null(PhysicsWorld.OverlapPoint(new Vector2(0.4f, 0)));
    }

    [Fact]
    public void A_polygon_without_area_is_reported_and_has_no_shape()
    {
        var flat = Collider<PolygonCollider2D>("flat", 0, 0);
        // Three points on one line enclose nothing, so even a query on the middle point finds no
        // collider.
        flat.Points = [new(0, 0), new(1, 0), new(2, 0)];

        Assert.Null(PhysicsWorld.OverlapPoint(new Vector2(1, 0)));
        PhysicsStep();

        // Comparing the whole list also rules out a second report, although both a query and a
        // step have run by now.
        Assert.Equal(["PolygonCollider2D on 'flat' has no shape: polygon has no area."], Errors);
    }

    private static BoxCollider2D Box(float size)
    {
        var box = Collider<BoxCollider2D>("box", 0, 0);
        box.Size = new Vector2(size, size);
        return box;
    }

    private static PolygonCollider2D Concave()
    {
        // An L: the square (-1..1)² without its top-right quarter, given clockwise.
        var l = Collider<PolygonCollider2D>("concave", 0, 0);
        // The corner at (0, 0) points inwards. A convex hull of these points would wrongly contain
        // part of the missing quarter, which the "concave" cases probe at (0.5, 0.5).
        l.Points = [new(-1, -1), new(-1, 1), new(0, 1), new(0, 0), new(1, 0), new(1, -1)];
        return l;
    }

    private static BoxCollider2D ScaledTurned()
    {
        // Size is left at its default of 1 by 1, so the scale alone makes the box 4 long before
        // the quarter turn stands it upright.
        var box = Collider<BoxCollider2D>("scaled", 0, 0);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.EulerAngles = new Vector3(0, 0, 90);
        return box;
    }

    private static BoxCollider2D ChildWithOffset()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = Collider<BoxCollider2D>("child", 0, 0);
        // The local position is set after parenting, so it counts from the parent at x = 5 and not
        // from the world origin.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        child.Offset = new Vector2(0, 1);
        return child;
    }
}
