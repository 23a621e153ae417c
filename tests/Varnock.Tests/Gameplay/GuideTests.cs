/*
 * Checks the parts of a tutorial guide: an overlay whose window lets presses through, a target in
 * the world for that window, a fixed window filter, a character that walks in and out, and paged
 * help pictures. The constructor fixes the screen size and makes the pointer, event system and
 * canvas that the tests share. Tests build their objects with private builders, move time on
 * through Host, and then compare positions, click counts or log lines. Buttons have to be made
 * before the overlay, which must lie on top of them to catch their presses.
 */
using System.Numerics;
using Lantern;
using Lantern.Animation;
using Lantern.Assets;
using Lantern.Tests.UI;
using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class GuideTests : CoreTest
{
    private readonly PointerDriver _pointer;
    private readonly Canvas _canvas;

    public GuideTests()
    {
        // The fixed size makes the expected numbers computable: the screen centre is (270, 480),
        // and a window centre is a button's centre in pixels less that point.
        Screen.SetSize(540, 960);
        _pointer = new PointerDriver(Host);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A button whose lower-left corner is (x, y) pixels from the screen's; the canvas's origin is the screen centre.</summary>
    private (Button Button, Func<int> Clicks) NewButton(string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_canvas.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta) = (Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        rt.AnchoredPosition = new Vector2(x, y);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        // Both the listener and the returned function capture this variable, so a test reads the
        // current count and not a copy from the time of creation.
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>The full-screen dimming overlay, drawn over everything made before it.</summary>
    private RectShaderController NewOverlay(float delay)
    {
        var obj = new SceneObject("Guide overlay");
        // Inactive until the end of the method, so that the component wakes with its delay and
        // parentCanvas already set.
        obj.SetActive(false);
        obj.Transform.SetParent(_canvas.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        obj.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
        var overlay = obj.AddComponent<RectShaderController>();
        (overlay.delay, overlay.parentCanvas) = (delay, _canvas);
        obj.SetActive(true);
        return overlay;
    }

    /// <summary>
    /// Reads the window from the image's material, that is, from the values it is drawn with:
    /// _SliderX and _SliderY are half its width and height, _Center is its middle relative to the
    /// screen centre.
    /// </summary>
    private static (Vector2 Half, Vector2 Center) Window(RectShaderController overlay)
    {
        var m = overlay.GetComponent<Image>()!.Material!;
        var c = m.GetVector("_Center");
        return (new Vector2(m.GetFloat("_SliderX"), m.GetFloat("_SliderY")), new Vector2(c.X, c.Y));
    }

    /// <summary>
    /// Allows a distance of 0.001, because interpolated floats seldom equal the computed numbers
    /// exactly.
    /// </summary>
    private static void AssertWindow(RectShaderController overlay, float halfX, float halfY, float cx, float cy)
    {
        var (half, center) = Window(overlay);
        Assert.True(Vector2.Distance(half, new Vector2(halfX, halfY)) < 1e-3f && Vector2.Distance(center, new Vector2(cx, cy)) < 1e-3f,
            $"window half {half} at {center}, expected ({halfX}, {halfY}) at ({cx}, {cy})");
    }

    [Fact]
    public void The_window_jumps_to_its_first_target_moves_between_targets_and_lets_presses_through_only_on_arrival()
    {
        var (a, aClicks) = NewButton("A", 100, 200, 80, 40);
        var (b, bClicks) = NewButton("B", 300, 600, 100, 60);
        var overlay = NewOverlay(0.5f);
        Assert.Equal(GuideWindowEffect.EffectName, overlay.GetComponent<Image>()!.Material!.Shader.EffectName);
        // Before the first target the window reaches 1600 from the centre each way, so its edges
        // lie far outside the 540 × 960 screen.
        AssertWindow(overlay, 1600, 1600, 0, 0);

        var arrived = 0;
        overlay.SetTarget(a.GetComponent<RectTransform>()!, () => arrived++);
        Host.Step();
        // A's centre (140, 220) less (270, 480) is (-130, -260), and half of 80 × 40 is (40, 20).
        // One step is enough, as the first target is framed without a slide.
        AssertWindow(overlay, 40, 20, -130, -260);

        // The window already frames A, but the delay of 0.5 has not run out, so the press is
        // swallowed and the arrival callback is still waiting.
        _pointer.Click(140, 220);
        Assert.Equal((0, 0), (aClicks(), arrived));
        Host.Advance(0.5f, 0.02f);
        Assert.Equal(1, arrived);
        _pointer.Click(140, 220);
        // B lies outside the window around A, so this press is swallowed although the window is
        // now open.
        _pointer.Click(350, 630);
        Assert.Equal((1, 0), (aClicks(), bClicks()));

        overlay.SetTarget(b.GetComponent<RectTransform>()!, null);
        // Ten steps bring the window two fifths of the way: half width 40 + 0.4 × 10 = 44, centre
        // x -130 + 0.4 × 210 = -46. The press on B that follows comes too early and is lost.
        Host.Step(10);
        AssertWindow(overlay, 44, 24, -46, -96);
        _pointer.Click(350, 630);
        Host.Advance(0.4f, 0.02f);
        AssertWindow(overlay, 50, 30, 80, 150);
        _pointer.Click(350, 630);
        Assert.Equal((1, 1), (aClicks(), bClicks()));
    }

    [Fact]
    public void A_new_target_after_the_old_one_was_destroyed_starts_from_the_window_as_drawn()
    {
        var (a, _) = NewButton("A", 100, 200, 80, 40);
        var (b, _) = NewButton("B", 300, 600, 100, 60);
        var overlay = NewOverlay(0.5f);
        overlay.SetTarget(a.GetComponent<RectTransform>()!, null);
        Host.Advance(0.6f, 0.02f);
        overlay.SetTarget(b.GetComponent<RectTransform>()!, null);
        Host.Step(10);
        // With B gone there is no rect left to measure, so the next move has to start from the
        // values last drawn, the same two-fifths point as in the test above.
        EngineObject.DestroyImmediate(b.SceneObject);

        overlay.SetTarget(a.GetComponent<RectTransform>()!, null);
        Assert.True(Vector2.Distance(new Vector2(44, 24), overlay.originSize) < 1e-3f, $"started from half size {overlay.originSize}");
        Assert.True(Vector2.Distance(new Vector2(-46, -96), overlay.originCenter) < 1e-3f, $"started from {overlay.originCenter}");
        Host.Advance(0.6f, 0.02f);
        AssertWindow(overlay, 40, 20, -130, -260);
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_world_target_frames_a_sprite_as_the_camera_shows_it_follows_the_camera_and_lets_only_its_taps_reach_the_world()
    {
        // 10 world units over the 960-pixel height: 96 pixels a unit, the world's origin at the screen centre.
        var camera = new SceneObject("Camera").AddComponent<Lantern.Rendering.Camera>();
        camera.OrthographicSize = 5;
        var texture = new Texture("stove", 100, 100, new byte[100 * 100 * 4]);
        var stove = new SceneObject("Stove");
        stove.Transform.Position = new Vector3(1, 2, 0);
        // The sprite's 100 pixels cover one world unit, which this camera shows as 96 screen
        // pixels; half of that is the 48 expected below.
        stove.AddComponent<Lantern.Rendering.SpriteRenderer>().Sprite = new Sprite("stove", texture, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        stove.AddComponent<Lantern.Physics2D.BoxCollider2D>();
        var taps = new List<string>();
        // Collects the names of world objects that were hit, which shows whether a press got past
        // the overlay.
        new SceneObject("Taps").AddComponent<MyRaycast2D>().raycastHitEvent += o => taps.Add(o.Name);
        var frameObj = new SceneObject("Frame");
        frameObj.Transform.SetParent(_canvas.Transform, false);
        frameObj.AddComponent<RectTransform>();
        // Makes the frame's rect follow the stove as the camera shows it, so a world object can be
        // handed to SetTarget like any UI rect.
        var frame = frameObj.AddComponent<GuideWorldTarget>();
        (frame.worldTarget, frame.worldCamera) = (stove, camera);
        var overlay = NewOverlay(0.3f);

        overlay.SetTarget(frameObj.GetComponent<RectTransform>()!, null);
        Host.Advance(0.4f, 0.02f);
        // The stove at (1, 2) appears 96 × (1, 2) = (96, 192) from the screen centre. The 12 is a
        // margin on each side that does not scale: after zooming out it is still 12, while the 48
        // becomes 24.
        AssertWindow(overlay, 48 + 12, 48 + 12, 96, 192);
        // The screen centre is outside the window, whose left edge is 96 - 60 = 36 to the right of
        // it.
        _pointer.Click(270, 480);
        Assert.Empty(taps);
        _pointer.Click(270 + 96, 480 + 192);
        Assert.Equal(["Stove"], taps);

        // The camera moves one unit to the right and zooms out to twice the view: the window stays on the stove.
        camera.Transform.Position = new Vector3(1, 0, camera.Transform.Position.Z);
        camera.OrthographicSize = 10;
        // At size 10 a unit is 48 pixels, and the stove is now straight above the camera, at (0, 2
        // × 48). One step suffices, so following a target does not start the delay again, and the
        // old spot no longer passes presses.
        Host.Step();
        AssertWindow(overlay, 24 + 12, 24 + 12, 0, 96);
        _pointer.Click(270 + 96, 480 + 192);
        Assert.Single(taps);
        _pointer.Click(270, 480 + 96);
        Assert.Equal(["Stove", "Stove"], taps);

        // A target that is gone keeps the window where it was.
        EngineObject.DestroyImmediate(stove);
        Host.Step();
        AssertWindow(overlay, 24 + 12, 24 + 12, 0, 96);
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);
    }

    [Fact]
    public void An_overlay_without_a_target_swallows_every_press()
    {
        var (_, clicks) = NewButton("A", 100, 200, 80, 40);
        NewOverlay(0.5f);
        // The starting window is large enough to contain this button, yet the press is refused:
        // arrival at a target opens the overlay, not the size of its window.
        _pointer.Click(140, 220);
        Assert.Equal(0, clicks());
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);
    }

    /// <summary>
    /// True means the filter takes the press and blocks what lies beneath. A covers x 100 to 180
    /// and y 200 to 240; its lower-left corner counts as inside, while 99 and 241 are just outside.
    /// Without a target every press here passes, the reverse of the overlay's behaviour.
    /// </summary>
    [Theory]
    [InlineData(true, 140f, 220f, false)]
    [InlineData(true, 100f, 200f, false)]
    [InlineData(true, 99f, 220f, true)]
    [InlineData(true, 140f, 241f, true)]
    [InlineData(false, 140f, 220f, false)]
    [InlineData(false, 10f, 10f, false)]
    public void The_fixed_window_filter_swallows_presses_outside_its_target(bool withTarget, float x, float y, bool swallowed)
    {
        var (a, _) = NewButton("A", 100, 200, 80, 40);
        var filter = new SceneObject("Filter").AddComponent<GuideCanvasRaycastFilter>();
        filter.target = withTarget ? a.GetComponent<RectTransform>() : null;
        Assert.Equal(swallowed, filter.IsRaycastLocationValid(new Vector2(x, y), null));
    }

    [Fact]
    public void The_guide_walks_in_walks_out_mirrored_and_hidden_and_comes_back_facing_forward()
    {
        var guide = NewGuide(out var character, out var animator);
        var events = new List<string>();
        guide.arriveStayPosAction = () => events.Add("arrived");
        guide.leaveStayPosAction = () => events.Add($"leaving, scale x {character.Transform.LocalScale.X}");
        // Activating the controller has already hidden the character and moved it to inPos, before
        // any call to In.
        Assert.False(character.ActiveSelf);
        Assert.Equal(new Vector3(-6, 0, 0), character.Transform.Position);

        guide.In();
        Assert.True(character.ActiveSelf);
        Assert.True(animator.GetBool("walk"));
        // The walk covers 6 units in 3 seconds: halfway at 1.5, and arrived, with the walk
        // parameter off again, by 3.1.
        Host.Advance(1.5f, 0.02f);
        Assert.Equal(-3f, character.Transform.Position.X, 3);
        Host.Advance(1.6f, 0.02f);
        Assert.Equal((new Vector3(0, 0, 0), false), (character.Transform.Position, animator.GetBool("walk")));

        guide.Out();
        // Out flips the sign of the x scale and keeps its size of 2. The leaving callback runs
        // before the flip, which is why it records a scale of 2.
        Assert.Equal(new Vector3(-2, 2, 1), character.Transform.LocalScale);
        Assert.True(animator.GetBool("walk"));
        Host.Advance(3.1f, 0.02f);
        Assert.False(character.ActiveSelf);
        Assert.Equal(new Vector3(-6, 0, 0), character.Transform.Position);
        Assert.Equal(["arrived", "leaving, scale x 2"], events);

        // Out left the scale at -2, so In has to turn it back or the character would walk in
        // mirrored.
        guide.In();
        Assert.Equal(new Vector3(2, 2, 1), character.Transform.LocalScale);
    }

    [Fact]
    public void Walking_in_while_walking_out_stops_the_walk_out()
    {
        var guide = NewGuide(out var character, out _);
        guide.In();
        Host.Advance(3.1f, 0.02f);
        guide.Out();
        // Two seconds of the walk out remain at this point. Were it to continue beside the new
        // walk in, it would end within the next 3.1 seconds and hide the character.
        Host.Advance(1f, 0.02f);
        guide.In();
        Host.Advance(3.1f, 0.02f);
        Assert.True(character.ActiveSelf);
        Assert.Equal(Vector3.Zero, character.Transform.Position);
    }

    private static GuidCharacterController NewGuide(out SceneObject character, out Animator animator)
    {
        character = new SceneObject("Guide");
        character.Transform.LocalScale = new Vector3(2, 2, 1);
        animator = character.AddComponent<Animator>();
        // The controller gets one state and no transitions, so the animator does little more than
        // hold the walk parameter that the tests read.
        var idle = new AnimationClip("idle", 1, true, 1, [], []);
        animator.Controller = new AnimatorController("guide", [new AnimatorParameter { Name = "walk", Type = AnimatorParameterType.Bool }],
            [new AnimatorState("idle", idle, 1)], [], "idle");
        var obj = new SceneObject("Guide controller");
        // Activation puts the character at inPos, so the positions and the character must be
        // assigned first.
        obj.SetActive(false);
        var guide = obj.AddComponent<GuidCharacterController>();
        var inPos = new SceneObject("in").Transform;
        inPos.Position = new Vector3(-6, 0, 0);
        (guide.inPos, guide.stayPos, guide.character) = (inPos, new SceneObject("stay").Transform, character);
        obj.SetActive(true);
        return guide;
    }

    [Fact]
    public void Help_pages_wrap_at_both_ends_and_stop_listening_when_disabled()
    {
        var pictures = Enumerable.Range(1, 3).Select(i => Sprite.FromTexture(new Texture($"help{i}", 2, 2, new byte[16]))).ToArray();
        var (helper, left, right, image, label) = NewHelper(pictures);
        Assert.Equal(("1", pictures[0]), (label.Text, image.Sprite));

        // Three steps right from page 1 wrap round to 1, one step left from there wraps to 3, and
        // two more to the right cross the end again and reach 2.
        for (var i = 0; i < 3; i++)
            right.Clicked.Invoke();
        Assert.Equal(("1", pictures[0]), (label.Text, image.Sprite));
        left.Clicked.Invoke();
        Assert.Equal(("3", pictures[2]), (label.Text, image.Sprite));
        right.Clicked.Invoke();
        right.Clicked.Invoke();
        Assert.Equal(("2", pictures[1]), (label.Text, image.Sprite));

        helper.Enabled = false;
        right.Clicked.Invoke();
        Assert.Equal("2", label.Text);
        // Enabling starts over at page 1. The single click after it must reach 2 and not 3, which
        // shows that the listeners are not attached twice.
        helper.Enabled = true;
        Assert.Equal(("1", pictures[0]), (label.Text, image.Sprite));
        right.Clicked.Invoke();
        Assert.Equal("2", label.Text);
    }

    [Fact]
    public void Help_without_pictures_does_nothing()
    {
        var (helper, left, right, image, label) = NewHelper([]);
        left.Clicked.Invoke();
        right.Clicked.Invoke();
        // With no pages there is nothing to wrap to, so clicks must leave the index at 0, the
        // picture unset and the page number blank.
        Assert.Equal((0, null, ""), (helper.index, image.Sprite, label.Text));
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);
    }

    private (GamePlay.Guid.Helper, Button, Button, Image, Label) NewHelper(Sprite[] pictures)
    {
        var obj = new SceneObject("Help");
        // Enabling shows the first page at once, so the pictures, label and buttons are assigned
        // while the object is inactive.
        obj.SetActive(false);
        obj.Transform.SetParent(_canvas.Transform, false);
        var helper = obj.AddComponent<GamePlay.Guid.Helper>();
        var image = new SceneObject("Page").AddComponent<Image>();
        var label = new SceneObject("Page number").AddComponent<Label>();
        var left = NewButton("Left", 0, 0, 50, 50).Button;
        var right = NewButton("Right", 60, 0, 50, 50).Button;
        (helper.helpSprite, helper.mainImage, helper.pageNum, helper.leftBtn, helper.rightBtn) = (pictures, image, label, left, right);
        obj.SetActive(true);
        return (helper, left, right, image, label);
    }
}
