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

        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.EulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 1), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 4, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.LocalEulerAngles.Z, 3);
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
        Assert.True(MathF.Abs(Quaternion.Dot(t.LocalRotation, again.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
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
        Assert.Same(debug, SceneObject.Find("ScreenDebugComponent"));
        Assert.Same(canvas, SceneObject.Find("/Canvas"));
        Assert.Null(SceneObject.Find("Canvas/Missing"));

        other.Transform.SetAsFirstSibling();
        Assert.Equal(["Other", "ScreenDebugComponent"], canvas.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("Canvas/ScreenDebugComponent", debug.Transform.GetPath());

        debug.SetActive(false);
        Assert.Null(SceneObject.Find("Canvas/ScreenDebugComponent"));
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
        Assert.Same(child.GetComponent<Marker>(), grandchild.GetComponentInParent<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>().Length);
        Assert.Equal(2, grandchild.GetComponentsInParent<Marker>().Length);
        Assert.IsType<Transform>(root.GetComponents<Component>()[0]);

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
        SceneObject.KeepAlive(child);
        Assert.Same(SceneManager.KeepAliveScene, keeper.Scene);
        Assert.Same(SceneManager.KeepAliveScene, child.Scene);
        Assert.DoesNotContain(keeper, SceneManager.ActiveScene.RootObjects);
        Assert.Same(child, SceneObject.Find("Keeper/Inner"));
    }
}
