/*
 * Checks the visiting order of HierarchyWalk when walks are nested or cut short by an exception,
 * using two small trees whose nodes are told apart by name.
 */
namespace Lantern.Tests.Core;

/// <summary>The walks reuse their stacks: a walk begun inside a visit, or one after a visit threw, sees only its own nodes.</summary>
public sealed class HierarchyWalkTests : EngineTest
{
    // a(b(c), d) and x(y, z)
    private static (Transform A, Transform X) Trees()
    {
        SceneObject Make(string name, SceneObject? parent = null)
        {
            var obj = new SceneObject(name);
            if (parent is not null)
                obj.Transform.SetParent(parent.Transform, false);
            return obj;
        }
        var a = Make("a");
        // The inner call runs first, so b is under a before c is made, and d is added after it as
        // the second child.
        Make("c", Make("b", a));
        Make("d", a);
        var x = Make("x");
        Make("y", x);
        Make("z", x);
        return (a.Transform, x.Transform);
    }

    [Fact]
    public void A_walk_begun_inside_a_visit_and_walks_after_a_throwing_visit_keep_their_own_order()
    {
        var (a, x) = Trees();
        var seen = new List<string>();
        HierarchyWalk.PreOrder(a, t =>
        {
            seen.Add(t.SceneObject.Name);
            // The inner walk must finish before the outer one goes on to c. Upper case marks its
            // entries.
            if (t.SceneObject.Name == "b")
                HierarchyWalk.PreOrder(x, inner => { seen.Add(inner.SceneObject.Name.ToUpperInvariant()); return true; });
            return true;
        });
        Assert.Equal(["a", "b", "X", "Y", "Z", "c", "d"], seen);

        // Throws at b while c and d are still unvisited, which leaves the walk unfinished.
        Assert.Throws<InvalidOperationException>(() =>
            HierarchyWalk.PreOrder(a, t => t.SceneObject.Name == "b" ? throw new InvalidOperationException("visit failed") : true));
        Assert.Same(x.Find("z"), HierarchyWalk.First(x, _ => true, t => t.SceneObject.Name == "z" ? t : null));
        // "d" exists only in the other tree, so finding it here would mean a node left over from
        // the aborted walk.
        Assert.Null(HierarchyWalk.First(x, _ => true, t => t.SceneObject.Name == "d" ? t : null));

        seen.Clear();
        HierarchyWalk.PreOrder(x, t => { seen.Add(t.SceneObject.Name); return true; });
        Assert.Equal(["x", "y", "z"], seen);
    }
}
