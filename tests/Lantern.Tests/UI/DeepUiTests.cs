using System.Numerics;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Lantern.Tests.UI;

/// <summary>UI nested far deeper than any call stack holds: drawing, hit tests and layout walk it without recursion.</summary>
public sealed class DeepUiTests : UiTest
{
    [Fact]
    public void A_chain_of_60000_images_is_listed_for_drawing_and_hit_at_its_leaf()
    {
        const int depth = 60_000;
        var events = NewEventSystem();
        var canvas = NewCanvas();
        Component parent = canvas;
        Image? leaf = null;
        for (var i = 0; i < depth; i++)
        {
            leaf = ImageBox(parent, "image " + i, i == 0 ? 100 : 0, 0, 200, 200);
            leaf.RaycastTarget = false;
            parent = leaf;
        }
        leaf!.RaycastTarget = true;
        var items = new List<UiDrawItem>();
        var hits = new List<RaycastResult>();

        UiDrawList.Collect(items);
        events.RaycastAll(new Vector2(150, 50), hits);

        Assert.Equal(depth, items.Count);
        Assert.Same(leaf, items[^1].Graphic);
        Assert.Same(leaf.SceneObject, Assert.Single(hits).Object);
        events.RaycastAll(new Vector2(50, 50), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_deep_chain_of_rectangles_that_stretch_with_their_parents_follows_a_change_of_the_top()
    {
        // Each size of a stretching rectangle is worked out from the rectangles above it, so building
        // such a chain costs the square of its depth: it is kept short here, and walked on a thread with
        // a small stack, where any walk that recursed through it would overflow.
        const int depth = 2_000;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                StretchedChain(depth);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, maxStackSize: 256 * 1024);
        thread.Start();
        thread.Join();

        Assert.Null(failure);
    }

    private static void StretchedChain(int depth)
    {
        var canvas = NewCanvas();
        var top = Box(canvas, "top", 0, 0, 300, 200);
        var rect = top;
        for (var i = 0; i < depth; i++)
        {
            var inner = new SceneObject("inner " + i);
            inner.Transform.SetParent(rect.Transform, false);
            rect = inner.AddComponent<RectTransform>();
            rect.SetAnchors(Vector2.Zero, Vector2.One);
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
        }

        top.SizeDelta = new Vector2(120, 80);

        AssertVector(new Vector2(120, 80), rect.Size);
        var corners = rect.GetWorldCorners();
        AssertVector(new Vector3(0, 0, 0), corners[0]);
        AssertVector(new Vector3(120, 80, 0), corners[2]);
    }
}
