/*
 * Runs the engine's walks over object trees on one chain of 60,000 links: searching, placing,
 * messaging, writing, switching, destroying and cloning. Chain builds the tree from the top down,
 * and the last test builds one from the bottom up. Link counts its life-cycle calls in static
 * fields, so a walk that skips or repeats part of the chain gives a wrong total. The constructor
 * clears those counters, as xUnit creates a new instance of the class for each test.
 */
using System.Numerics;
using Lantern.Rendering;
using Lantern.Scenes;
using Lantern.Serialization;

namespace Lantern.Tests.Core;

/// <summary>
/// Hierarchies far deeper than any call stack holds: every walk of the engine must get through a chain
/// of 60,000 objects (a walk that recursed would end the test process).
/// </summary>
public sealed class DeepHierarchyTests : EngineTest
{
    private const int Depth = 60_000;

    /// <summary>Counts what the life cycle and messages do to every link of a chain.</summary>
    public sealed class Link : ScriptComponent
    {
        public static int Awakes, Enables, Disables, Destroys, Pings;

        /// <summary>
        /// Set on the lowest link of a chain to point at the highest, so cloning has to redirect a
        /// reference across the full depth.
        /// </summary>
        public Link? Top;

        public static void Reset() => Awakes = Enables = Disables = Destroys = Pings = 0;

        private void Awake() => Awakes++;
        private void OnEnable() => Enables++;
        private void OnDisable() => Disables++;
        private void OnDestroy() => Destroys++;
        private void Ping() => Pings++;
    }

    public DeepHierarchyTests() => Link.Reset();

    /// <summary>A chain of <paramref name="depth"/> objects, each one new leaf under the one before, each moved a little.</summary>
    private static List<SceneObject> Chain(int depth, bool links = false)
    {
        var chain = new List<SceneObject>(depth);
        for (var i = 0; i < depth; i++)
        {
            var obj = new SceneObject("link " + i);
            if (i > 0)
                obj.Transform.SetParent(chain[i - 1].Transform, false);
            // Every link is one unit from its parent, so link i of an unmoved chain stands at
            // world X = i + 1 and the leaf at 60,000.
            obj.Transform.LocalPosition = new Vector3(1, 0, 0);
            if (links)
                obj.AddComponent<Link>();
            chain.Add(obj);
        }
        return chain;
    }

    [Fact]
    public void A_deep_chain_is_found_placed_queried_messaged_and_written_without_recursion()
    {
        var chain = Chain(Depth, links: true);
        var (top, leaf) = (chain[0], chain[^1]);

        Assert.Same(top.Transform, leaf.Transform.Root);
        Assert.Equal(Depth, leaf.Transform.GetPath().Split('/').Length);
        Assert.Same(leaf, SceneObject.Find("link " + (Depth - 1)));
        Assert.Equal(Depth, top.GetComponentsInChildren<Link>().Length);
        // The second lowest object comes first in its own result and its child second, so parents
        // are listed before children.
        Assert.Same(leaf.GetComponent<Link>(), chain[^2].GetComponentsInChildren<Link>()[1]);
        // No link has a camera, so the search must go through the whole chain before it gives up.
        Assert.Null(top.GetComponentInChildren<Camera>());
        Assert.Equal(Depth, leaf.Transform.Position.X, 1f);

        // Moving the top marks every world placement below it out of date, and reading the leaf works them out again.
        top.Transform.LocalPosition = new Vector3(-Depth, 5, 0);
        // The top now stands at -60,000 and the 59,999 links below it add one each, which leaves
        // -1. The leaf was read before the move, so a stale cached placement would show.
        Assert.Equal(new Vector3(-1, 5, 0), leaf.Transform.Position);

        top.BroadcastMessage("Ping");
        Assert.Equal(Depth, Link.Pings);

        var scene = SceneManager.CreateScene("Other");
        top.Transform.SetParent(null);
        SceneManager.MoveObjectToScene(top, scene);
        Assert.Same(scene, leaf.Scene);

        var file = SceneFileWriter.Write(top);
        // Splitting gives one part more than there are matches, and every object but the top names
        // a parent.
        Assert.Equal(Depth - 1, file.Split("\"parent\"").Length - 1);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_deep_chain_comes_to_life_goes_off_and_on_and_is_destroyed_whole()
    {
        var top = new SceneObject("top");
        top.SetActive(false);
        var chain = Chain(Depth, links: true);
        chain[0].Transform.SetParent(top.Transform, false);
        // The chain was built active and outside the switched-off top, so each link woke up and
        // was enabled once before being moved under it.
        Assert.Equal((Depth, Depth), (Link.Awakes, Link.Enables));
        // Moving under an inactive parent disables every link, though none was switched off
        // itself.
        Assert.Equal(Depth, Link.Disables);
        Assert.False(chain[^1].ActiveInHierarchy);

        top.SetActive(true);
        Assert.Equal(2 * Depth, Link.Enables);
        Assert.True(chain[^1].ActiveInHierarchy);
        // Switches off link 30,000 and all below it, which is 30,000 links: 60,000 earlier
        // disables plus these make 90,000.
        chain[Depth / 2].SetActive(false);
        Assert.False(chain[^1].ActiveInHierarchy);
        Assert.True(chain[Depth / 2 - 1].ActiveInHierarchy);
        Assert.Equal(Depth + Depth / 2, Link.Disables);

        EngineObject.DestroyImmediate(top);

        // The lower half is inactive at this point, yet its links must get OnDestroy like the
        // rest.
        Assert.Equal(Depth, Link.Destroys);
        Assert.All(chain, o => Assert.True(o.IsDestroyed));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_deep_chain_is_cloned_whole_with_its_references_to_its_own_objects_remapped()
    {
        var chain = Chain(Depth, links: true);
        var top = chain[0].GetComponent<Link>()!;
        chain[^1].GetComponent<Link>()!.Top = top;

        var copy = EngineObject.Instantiate(chain[0]);

        var copies = copy.GetComponentsInChildren<Link>();
        Assert.Equal(Depth, copies.Length);
        // The copied leaf must refer to the copied top, not to the source's.
        Assert.Same(copies[0], copies[^1].Top);
        Assert.Equal(Depth, copies[^1].Transform.GetPath().Split('/').Length);
        // One Awake for each source link and one for each copy, 120,000 in all.
        Assert.Equal(2 * Depth, Link.Awakes);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_chain_built_from_its_bottom_up_and_one_tied_into_a_loop_keep_their_shape()
    {
        var bottom = new SceneObject("bottom");
        var top = bottom;
        for (var i = 1; i < Depth; i++)
        {
            var above = new SceneObject("above " + i);
            // Each step puts the whole tree built so far under a new root, so anything the engine
            // remembers about depth or root has to follow.
            top.Transform.SetParent(above.Transform);
            top = above;
        }

        Assert.Same(top.Transform, bottom.Transform.Root);
        // Each object was a root until it got a parent, so the scene's list must be down to the
        // last one.
        Assert.Single(SceneManager.ActiveScene.RootObjects);
        // Finding the loop means walking the full depth between bottom and top. The refusal names
        // both objects, here 'above 59999' and 'bottom'.
        var error = Assert.Throws<InvalidOperationException>(() => top.Transform.SetParent(bottom.Transform));
        Assert.Equal("Cannot parent 'above " + (Depth - 1) + "' under its own descendant 'bottom'.", error.Message);
        Assert.Throws<InvalidOperationException>(() => top.Transform.SetParent(top.Transform));
    }
}
