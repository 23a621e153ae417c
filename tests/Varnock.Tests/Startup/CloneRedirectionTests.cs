/*
 * Checks what becomes of hot-code instances when the scene object that carries them is cloned.
 * Tests attach instances with AddMover or BindMarker, clone through the Hot helper so that the
 * call comes from hot code, and read the copy's instances with Carried. Added movers are copied
 * with their current values, while class-bound markers are made again from their binding data.
 * HotLog holds the life-cycle lines that show what ran and in which order.
 */
using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class CloneRedirectionTests : RedirectionTest
{
    [Fact]
    public void A_clone_made_by_hot_code_carries_copies_of_the_hot_instances_that_start_over()
    {
        var source = new SceneObject("source");
        var mover = AddMover(source, "original");
        Set(mover, "speed", 8);
        Host.Step(3);
        // Drops the source's own start-up lines, so the comparison at the end sees the clone's
        // alone.
        HotLog.Clear();

        var copy = (SceneObject)Hot("Clone", source)!;
        Host.Step(3);

        var cloned = Assert.Single(Carried(copy));
        Assert.NotSame(mover, cloned);
        Assert.IsType(MoverType, cloned);
        Assert.Equal("original", Member(cloned, "label"));
        Assert.Equal(8, Member(cloned, "speed"));
        Assert.Same(copy, ((Component)cloned).SceneObject);
        Assert.NotEqual(mover.InstanceId, ((Component)cloned).InstanceId);
        Assert.Same(mover, Assert.Single(Carried(source)));
        // Awake logs the speed. It shows 8, the value set on the source, and not the initial 3, so
        // the fields are copied before Awake runs.
        Assert.Equal(["Mover.Awake 8", "Mover.OnEnable", "Mover.Start"], HotLog);
    }

    [Fact]
    public void A_clone_of_a_chain_deeper_than_any_call_stack_holds_gives_its_leaf_a_copy_of_the_hot_instance()
    {
        // A copy that recursed once per level would overflow the stack here, and that ends the
        // whole test process instead of failing one test.
        const int depth = 60_000;
        var source = new SceneObject("link 0");
        var leaf = source;
        for (var i = 1; i < depth; i++)
        {
            var next = new SceneObject("link " + i);
            next.Transform.SetParent(leaf.Transform, false);
            leaf = next;
        }
        var mover = AddMover(leaf, "at the leaf");

        var copy = (SceneObject)Hot("Clone", source)!;

        // The chain has no branches, so the last transform found is the deepest one; its name,
        // "link 59999", confirms that the copy is complete.
        var copyLeaf = copy.GetComponentsInChildren<Transform>()[^1].SceneObject;
        Assert.Equal("link " + (depth - 1), copyLeaf.Name);
        var cloned = Assert.Single(Carried(copyLeaf));
        Assert.NotSame(mover, cloned);
        Assert.Equal("at the leaf", Member(cloned, "label"));
    }

    [Fact]
    public void Cloning_a_hot_component_returns_the_copys_corresponding_instance()
    {
        var source = new SceneObject("source");
        // Two movers of the same type sit on one object, so returning the first match on the copy
        // would give the label "first" and fail.
        AddMover(source, "first");
        var second = AddMover(source, "second");

        var copy = (Component)Hot("CloneMover", second)!;

        Assert.NotSame(second, copy);
        Assert.Equal("second", Member(copy, "label"));
        Assert.Equal("source(Clone)", copy.SceneObject.Name);
    }

    [Fact]
    public void Class_bound_children_of_a_clone_get_instances_from_a_new_binding_not_copies()
    {
        var root = new SceneObject("root");
        var bound = new SceneObject("bound");
        bound.Transform.SetParent(root.Transform);
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(root.Transform);
        BindMarker(bound, "from scene data");
        ClassBindMgr.Instantiate();
        var marker = Assert.Single(Carried(bound));
        // The label now differs from the binding data, which tells the two ways apart: a copied
        // marker would keep this text, a newly bound one shows "from scene data".
        Set(marker, "label", "changed at run time");
        var mover = AddMover(plain, "changed at run time");

        var copy = (SceneObject)Hot("Clone", root)!;

        var copiedMarker = Assert.Single(Carried(copy.Transform.Find("bound")!.SceneObject));
        Assert.NotSame(marker, copiedMarker);
        Assert.Equal("from scene data", Member(copiedMarker, "label"));
        var copiedMover = Assert.Single(Carried(copy.Transform.Find("plain")!.SceneObject));
        Assert.NotSame(mover, copiedMover);
        Assert.Equal("changed at run time", Member(copiedMover, "label"));
    }

    [Fact]
    public void A_copied_behaviour_moves_to_the_clone_and_runs_there_on_its_own()
    {
        var source = new SceneObject("source");
        BindMarker(source, "b");
        ClassBindMgr.Instantiate();
        Host.Step(3);
        var marker = Assert.Single(Carried(source));
        HotLog.Clear();

        var copy = (SceneObject)Hot("Clone", source)!;
        Host.Step(4);

        var copied = Assert.Single(Carried(copy));
        Assert.Same(copy, Member(copied, "SceneObject"));
        Assert.Equal(["Marker.Awake b on source(Clone)", "Marker.OnEnable b", "Marker.Start b"], HotLog);
        // Read before the copy is destroyed and compared three steps later, so a growing count
        // shows that the source's marker keeps updating after its clone is gone.
        var before = (int)Member(marker, "Updates")!;
        EngineObject.Destroy(copy);
        Host.Step(3);
        Assert.Contains("Marker.OnDestroy b", HotLog);
        Assert.True((int)Member(marker, "Updates")! > before);
    }

    [Fact]
    public void A_clone_made_by_native_code_is_left_to_the_engine()
    {
        var source = new SceneObject("source");
        AddMover(source, "m");

        // Called directly instead of through Hot, so the redirection for hot code does not take
        // part and the copy carries no hot instance.
        var copy = EngineObject.Instantiate(source);

        Assert.Empty(Carried(copy));
    }
}
