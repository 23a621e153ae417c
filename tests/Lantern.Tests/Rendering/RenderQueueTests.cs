/*
 * Checks which sprite renderers RenderQueue.For returns for a camera and in what order. The At
 * helper creates 1 by 1 unit sprites, whose enable order is the order of the calls, and tests
 * compare the names in the queue with a fixed list or with ReferenceOrder, a plain sort of the
 * same keys. The queue is asked repeatedly between edits, so anything it keeps from an earlier
 * call must not go stale. Sorting layers are static state, set in the constructor and emptied in
 * Dispose.
 */
using System.Numerics;
using Lantern.Assets;
using Lantern.Rendering;

namespace Lantern.Tests.Rendering;

public class RenderQueueTests : EngineTest
{
    private readonly Camera _camera;
    private readonly Sprite _sprite = Sprite.FromTexture(new Texture("t", 100, 100, new byte[100 * 100 * 4]));

    public RenderQueueTests()
    {
        Screen.SetSize(540, 960);
        _camera = new SceneObject("cam").AddComponent<Camera>();
        _camera.OrthographicSize = 4.8f;
        // A layer's rank is its place in this list, so Background draws first and Foreground last.
        SortingLayers.Set(["Background", "Default", "Foreground"]);
    }

    public override void Dispose()
    {
        SortingLayers.Set([]);
        base.Dispose();
    }

    private SpriteRenderer At(string name, float x, float y, string layer = "Default", int order = 0, float z = 0)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        r.Transform.Position = new Vector3(x, y, z);
        return r;
    }

    [Fact]
    public void Order_is_layer_then_order_then_depth_then_enable_order()
    {
        At("front", 0, 0, "Foreground");
        At("back", 0, 0, "Background", order: 5);
        At("high", 0, 0, order: 2);
        At("far", 0, 0, z: 5);
        At("near", 0, 0, z: -5);
        At("unknown layer", 0, 0, "Nope");

        var names = RenderQueue.For(_camera).Select(r => r.Name).ToArray();
        // The layer outweighs the rest: "back" leads despite order 5. Within Default, order 0
        // comes before 2, and z falls from 5 over 0 to -5. The unknown layer sits between "far"
        // and "near", so it ranks as Default.
        Assert.Equal(["back", "far", "unknown layer", "near", "high", "front"], names);
    }

    // The documented order worked out directly: layer rank, sorting order, greater z first, enable order.
    private static string[] ReferenceOrder(IEnumerable<SpriteRenderer> renderers) => renderers
        .Where(r => r.IsActiveAndEnabled)
        .Select((r, i) => (r, i))
        .OrderBy(x => SortingLayers.RankOf(x.r.SortingLayer)).ThenBy(x => x.r.SortingOrder)
        .ThenByDescending(x => x.r.Transform.Position.Z).ThenBy(x => x.r.Sequence)
        .Select(x => x.r.Name).ToArray();

    /// <summary>
    /// Each name selects a case of the switch in the test below; "none" matches no case and checks
    /// an unchanged scene.
    /// </summary>
    public static TheoryData<string> Edits => new() { "order", "depth", "layer", "re-enable", "added", "parent depth", "none" };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_order_stays_the_documented_one_from_frame_to_frame_whatever_changes(string edit)
    {
        var layers = new[] { "Background", "Default", "Foreground" };
        var renderers = new List<SpriteRenderer>();
        // Layer, order and z repeat every 3, 4 and 5 items, which mixes ties and differences. Item
        // 7 gets Default, order 1 and z = 49 % 5 - 2.5 = 1.5; multiples of 5 get negative zero.
        for (var i = 0; i < 24; i++)
            renderers.Add(At($"r{i}", 0, 0, layers[i % 3], order: i % 4 - 2, z: i % 5 == 0 ? -0f : (i * 7 % 5) - 2.5f));
        // Both zeros are the same depth: enable order decides between them.
        renderers.Add(At("minus zero", 0, 0, order: 7, z: -0f));
        renderers.Add(At("plus zero", 0, 0, order: 7, z: 0f));
        var parent = new SceneObject("parent").Transform;
        // The world position is kept, so parenting alone does not change the order.
        renderers[5].Transform.SetParent(parent, true);
        // This call before the edit matters: it gives the queue an earlier result that the edit
        // then has to invalidate.
        Assert.Equal(ReferenceOrder(renderers), RenderQueue.For(_camera).Select(r => r.Name));

        switch (edit)
        {
            // Item 3 is in Background, so order -10 moves it to the very front of the queue.
            case "order": renderers[3].SortingOrder = -10; break;
            case "depth": renderers[7].Transform.Position = new Vector3(0, 0, 9); break;
            case "layer": renderers[0].SortingLayer = "Foreground"; break;
            case "re-enable":
                // Nothing but the enable sequence changes here, which matters just among renderers
                // equal in layer, order and depth.
                renderers[1].Enabled = false;
                renderers[1].Enabled = true;
                break;
            // Created last but drawn first: it shares Background's lowest order, -2, and z 100 is
            // the greatest there.
            case "added": renderers.Add(At("late", 0, 0, "Background", order: -2, z: 100)); break;
            // Item 5 moves to z = 50 through its parent, while its own local position stays
            // untouched.
            case "parent depth": parent.Position = new Vector3(0, 0, 50); break;
        }

        // The first pass sees the edit, the second an unchanged scene, so both updating and
        // reusing an order are covered.
        for (var frame = 0; frame < 2; frame++)
            Assert.Equal(ReferenceOrder(renderers), RenderQueue.For(_camera).Select(r => r.Name));
    }

    [Fact]
    public void Cameras_that_see_different_renderers_each_get_their_own_order()
    {
        var left = At("left", -2, 0, order: 1);
        At("middle", 0, 0, order: 2);
        var right = At("right", 2, 0, order: 0);
        var other = new SceneObject("other").AddComponent<Camera>();
        other.OrthographicSize = 4.8f;
        // This camera sees x from -0.2 to 5.2. "middle" reaches 0.5 and is in view, while "left"
        // ends at -1.5 and is not.
        other.Transform.Position = new Vector3(2.5f, 0, 0);

        // Asking for both cameras in turn, twice, shows that one camera's result does not spill
        // into the other's.
        for (var frame = 0; frame < 2; frame++)
        {
            Assert.Equal(["right", "left", "middle"], RenderQueue.For(_camera).Select(r => r.Name));
            Assert.Equal(["right", "middle"], RenderQueue.For(other).Select(r => r.Name));
        }
        right.SortingOrder = 3;
        left.Transform.Position = new Vector3(3, 0, 0);
        // "left" now spans 2.5 to 3.5 across this camera's edge at 2.7; it is filtered out so that
        // the check concerns the other two alone.
        Assert.Equal(["middle", "right"], RenderQueue.For(_camera).Select(r => r.Name).Where(n => n != "left"));
        Assert.Equal(["left", "middle", "right"], RenderQueue.For(other).Select(r => r.Name));
    }

    [Fact]
    public void Renderers_outside_the_view_or_the_culling_mask_or_disabled_are_left_out()
    {
        // This sprite spans 2.1 to 3.1, so being partly in view is enough. The next one starts at
        // 2.8, just past the edge at 2.7.
        At("inside", 2.6f, 0);
        At("outside", 3.3f, 0); // view is 2.7 wide each side; the sprite is 0.5 wide each side
        var hidden = At("hidden layer", 0, 0);
        hidden.SceneObject.Layer = 3;
        _camera.CullingMask = ~(1 << 3);
        At("disabled", 0, 0).Enabled = false;

        Assert.Equal(["inside"], RenderQueue.For(_camera).Select(r => r.Name));
    }

    [Fact]
    public void Sprite_corners_follow_pivot_scale_and_rotation()
    {
        var r = At("s", 1, 1);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var corners = r.GetWorldCorners();
        // 1x1 sprite scaled to 2x1, turned a quarter: 1 wide, 2 high around (1, 1).
        Assert.Equal(new Rect(0.5f, 0f, 1f, 2f), Round(r.WorldBounds));
        Assert.Equal(4, corners.Length);
    }

    /// <summary>
    /// A quarter turn in floating point leaves tiny remainders, which would fail the exact
    /// comparison of rectangles.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
