/*
 * Checks the transform hierarchy and the lookups built on it: world placement, reparenting, Euler
 * angles, finding objects by name or path, component queries and the move to the keep-alive scene.
 * The placement tests compare the engine's world values with a matrix that Composed multiplies up
 * from local values alone. They read world values before a change as well as after it, so that a
 * value left stale by the change shows up. Float results are mostly compared within a tolerance.
 */
using System.Numerics;
using Lantern.Scenes;

namespace Lantern.Tests.Core;

public class HierarchyTests : EngineTest
{
    private sealed class Marker : ScriptComponent
    {
    }

    private interface IPing
    {
    }

    private sealed class Pinger : ScriptComponent, IPing
    {
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_scale_rotation_and_translation_of_the_parents()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1,0,0) is scaled to (2,0,0),
        // turned 90 degrees about Z to (0,2,0) and moved to (10,2,0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.EulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 4, 0);
        // The setter goes the opposite way: (10,4,0) less the parent's position is (0,4,0), turned
        // back it is (4,0,0), and halved it is (2,0,0).
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        // Without a parent, local and world placement coincide, so the inherited 90 degrees must
        // now be in the local angles.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 4, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.LocalEulerAngles.Z, 3);
    }

    // The world matrix worked out from the local placements up to the root, without any cached value.
    private static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics transforms row vectors, so the factor on the left applies first. That is
        // why the parent's matrix is multiplied on the right.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * Composed(t.Parent);
    }

    private static void AssertWorld(Transform t)
    {
        var expected = Composed(t);
        var actual = t.LocalToWorld;
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 4; col++)
                Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < 1e-4f, $"'{t.Name}' [{row},{col}]: expected {expected[row, col]}, got {actual[row, col]}");
        AssertNear(expected.Translation, t.Position);
        // The local origin must land on the translation, which checks TransformPoint against the
        // same matrix as Position.
        AssertNear(expected.Translation, t.TransformPoint(Vector3.Zero));
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case changes
    /// nothing, and the NotEqual assertion there then fails.
    /// </summary>
    public static TheoryData<string> Changes => new() { "position", "rotation", "scale", "euler", "world position", "translate" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_reaches_every_descendant_that_was_read_before(string change)
    {
        var top = new SceneObject("top").Transform;
        var middle = new SceneObject("middle").Transform;
        var leaf = new SceneObject("leaf").Transform;
        var sibling = new SceneObject("sibling").Transform;
        middle.SetParent(top, false);
        leaf.SetParent(middle, false);
        sibling.SetParent(top, false);
        // The offsets put the leaf at (1,1,0) while top is still at the origin. A leaf at the
        // origin would stay put when top is rotated or scaled, and the NotEqual check would fail.
        middle.LocalPosition = new Vector3(1, 0, 0);
        leaf.LocalPosition = new Vector3(0, 1, 0);
        sibling.LocalPosition = new Vector3(-1, 0, 2);
        // Reads the world values once, so that ones kept from before the change exist and would be
        // caught if they were not renewed.
        foreach (var t in new[] { top, middle, leaf, sibling })
            AssertWorld(t);
        var before = leaf.Position;

        switch (change)
        {
            case "position": top.LocalPosition = new Vector3(5, -3, 1); break;
            case "rotation": top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f); break;
            case "scale": top.LocalScale = new Vector3(2, 3, 1); break;
            case "euler": top.EulerAngles = new Vector3(0, 0, 45); break;
            case "world position": top.Position = new Vector3(0, 7, 0); break;
            case "translate": top.Translate(new Vector3(1, 1, 0)); break;
        }

        Assert.NotEqual(before, leaf.Position);
        foreach (var t in new[] { top, middle, leaf, sibling })
            AssertWorld(t);
        // Quaternion products apply the right factor first, so the parent stands on the left, the
        // reverse of the matrix order. Both this comparison and the next are exact, so a change to
        // the order or grouping of the multiplications can break them.
        Assert.Equal(top.Rotation * middle.LocalRotation * leaf.LocalRotation, leaf.Rotation);
        Assert.Equal(top.LocalScale * middle.LocalScale * leaf.LocalScale, leaf.LossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reparented_object_follows_its_new_parent_and_no_longer_its_old_one(bool worldPositionStays)
    {
        var oldParent = new SceneObject("old").Transform;
        var newParent = new SceneObject("new").Transform;
        var moved = new SceneObject("moved").Transform;
        var below = new SceneObject("below").Transform;
        oldParent.LocalPosition = new Vector3(3, 0, 0);
        oldParent.LocalEulerAngles = new Vector3(0, 0, 30);
        newParent.LocalPosition = new Vector3(0, -4, 0);
        // Equal scale in X and Y lets the object keep its 30 degree world rotation under this
        // parent. Unequal factors would call for a shear, which scale, rotation and translation
        // can't express.
        newParent.LocalScale = new Vector3(2, 2, 1);
        moved.SetParent(oldParent, false);
        below.SetParent(moved, false);
        moved.LocalPosition = new Vector3(1, 1, 0);
        below.LocalPosition = new Vector3(0, 2, 0);
        var worldBefore = below.Position;

        moved.SetParent(newParent, worldPositionStays);
        AssertWorld(moved);
        AssertWorld(below);
        // When the world position isn't kept, the local offsets (1,1,0) and (0,2,0) add up to
        // (1,3,0) in the new parent's space. Scaled by 2 and moved by (0,-4,0), that is (2,2,0).
        if (worldPositionStays)
            AssertNear(worldBefore, below.Position);
        else
            AssertNear(Vector3.Transform(new Vector3(1, 3, 0), Composed(newParent)), below.Position);

        var settled = below.Position;
        // The former parent must have lost its hold on the subtree, while the move of the new one
        // below must still reach both objects.
        oldParent.LocalPosition = new Vector3(100, 100, 0);
        AssertNear(settled, below.Position);
        newParent.LocalPosition = new Vector3(0, 0, 0);
        AssertWorld(moved);
        AssertWorld(below);

        // Detached to the root, so the later scale of the former parent must leave "below" in line
        // with its own chain.
        moved.SetParent(null, worldPositionStays);
        newParent.LocalScale = new Vector3(5, 5, 1);
        AssertWorld(below);
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        var again = new SceneObject("u").Transform;
        again.LocalEulerAngles = back;
        // Angles may come back as a different triple for the same rotation, so the rotations are
        // compared instead. The absolute value is taken because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(t.LocalRotation, again.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Accepting this would make a loop of parents, and a walk up to the root, like the one in
        // Composed, would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Find_by_path_and_by_name_sees_only_active_objects_and_sibling_order_is_kept()
    {
        var canvas = new SceneObject("Canvas");
        var debug = new SceneObject("ScreenDebugComponent");
        var other = new SceneObject("Other");
        debug.Transform.SetParent(canvas.Transform);
        other.Transform.SetParent(canvas.Transform);

        Assert.Same(debug, SceneObject.Find("Canvas/ScreenDebugComponent"));
        // A bare name matches at any depth, whereas the leading slash in the next lookup starts at
        // a root.
        Assert.Same(debug, SceneObject.Find("ScreenDebugComponent"));
        Assert.Same(canvas, SceneObject.Find("/Canvas"));
        Assert.Null(SceneObject.Find("Canvas/Missing"));

        other.Transform.SetAsFirstSibling();
        Assert.Equal(["Other", "ScreenDebugComponent"], canvas.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("Canvas/ScreenDebugComponent", debug.Transform.GetPath());

        debug.SetActive(false);
        Assert.Null(SceneObject.Find("Canvas/ScreenDebugComponent"));
        // The search below a given transform still returns an inactive child, unlike
        // SceneObject.Find.
        Assert.Same(debug.Transform, canvas.Transform.Find("ScreenDebugComponent"));
    }

    [Fact]
    public void Component_queries_cover_interfaces_children_parents_and_inactive_objects()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        var ping = grandchild.AddComponent<Pinger>();
        var marker = root.AddComponent<Marker>();
        child.AddComponent<Marker>();

        Assert.Same(ping, root.GetComponentInChildren<IPing>());
        // The grandchild has no Marker of its own, so the nearest one upwards wins, the child's
        // and not the root's.
        Assert.Same(child.GetComponent<Marker>(), grandchild.GetComponentInParent<Marker>());
        // The starting object counts too: the root's own Marker and the child's make two.
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length);
        Assert.Equal(2, grandchild.GetComponentsInParent<Marker>().Length);
        // The Transform comes first in the list although nothing here added it.
        Assert.IsType<Transform>(root.GetComponents<Component>()[0]);

        // Deactivating the middle object also hides the grandchild, whose own active flag isn't
        // touched.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<IPing>());
        Assert.Same(ping, root.GetComponentInChildren<IPing>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void Kept_alive_objects_move_to_the_keep_alive_scene_and_are_still_found()
    {
        var keeper = new SceneObject("Keeper");
        var child = new SceneObject("Inner");
        child.Transform.SetParent(keeper.Transform);
        // Called on the child, yet the whole tree moves with its root, so the parent link never
        // spans two scenes.
        SceneObject.KeepAlive(child);
        Assert.Same(SceneManager.KeepAliveScene, keeper.Scene);
        Assert.Same(SceneManager.KeepAliveScene, child.Scene);
        Assert.DoesNotContain(keeper, SceneManager.ActiveScene.RootObjects);
        Assert.Same(child, SceneObject.Find("Keeper/Inner"));
    }
}
