/*
 * Drives the small components that pass engine messages on as C# events: clicks, drags, presses,
 * holds, animation events and 2D contacts. Element puts the component under test on a 100 × 100 UI
 * element; the animation and contact tests build scene objects instead. Handlers write to _calls
 * or a local counter, and the tests compare the order or number of entries after moving the
 * pointer or stepping frames.
 */
using System.Numerics;
using Lantern;
using Lantern.Animation;
using Lantern.Assets;
using Lantern.Physics2D;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Varnock.Tests.Gameplay;

public class RelayTests : WidgetTest
{
    /// <summary>
    /// Shared by the handlers of a test, so events from different components land in one list and
    /// their relative order can be compared.
    /// </summary>
    private readonly List<string> _calls = new();

    // A 100 × 100 element at (100, 100) on an overlay canvas, with an event system.
    private T Element<T>() where T : Component
    {
        // Pointer input needs an event system to reach the element, so it is created first.
        NewEventSystem();
        return ImageBox(NewCanvas(), "item", 100, 100, 100, 100).SceneObject.AddComponent<T>();
    }

    [Fact]
    public void A_click_raises_the_event_with_data_and_object_then_the_one_without_arguments()
    {
        var click = Element<ItemClick>();
        click.onPointerClickEvent += (data, obj) => _calls.Add($"click {obj.Name} at {data.Position}");
        click.onPointClickWithoutParam += () => _calls.Add("click");

        Pointer.Click(150, 160);
        // The element covers 100 to 200 on both axes, so this click misses it and must add
        // nothing.
        Pointer.Click(400, 400);

        Assert.Equal(["click item at <150, 160>", "click"], _calls);
    }

    /// <summary>
    /// The path from x = 120 to 180 in 3 steps gives moves at 140, 160 and 180. The first one
    /// passes the threshold and so raises both begin and drag, and on release the up event comes
    /// before the end of the drag.
    /// </summary>
    [Fact]
    public void A_drag_raises_begin_moves_and_end_with_the_element_and_a_press_raises_down_and_up()
    {
        var drag = Element<ItemDrag>();
        var downUp = drag.SceneObject.AddComponent<ItemPointerDownUp>();
        drag.beginDragEvent += (d, o) => _calls.Add($"begin {o.Name}");
        drag.dragHandlerEvent += (d, o) => _calls.Add($"drag {d.Position.X}");
        drag.endDragHandlerEvent += (d, o) => _calls.Add($"end {o.Name} {d.Position.X}");
        downUp.onPointerDownEvent += (d, o) => _calls.Add($"down {o.Name}");
        downUp.onPointerUpEvent += (d, o) => _calls.Add($"up {o.Name}");

        Pointer.Drag(new Vector2(120, 150), new Vector2(180, 150), steps: 3);

        // The drag begins once the pointer is 20 pixels away (past the 10-pixel threshold).
        Assert.Equal(["down item", "begin item", "drag 140", "drag 160", "drag 180", "up item", "end item 180"], _calls);
    }

    [Fact]
    public void A_hold_raises_the_event_every_physics_step_with_the_press_data_until_the_release()
    {
        var hold = Element<PoinerHold>();
        var held = new List<PointerEventData>();
        // Keeps the event data of each call, so that the number of calls and the press position
        // can both be checked afterwards.
        hold.pointerHoldEvent += held.Add;

        Pointer.MoveTo(150, 150);
        Pointer.Press();
        Host.Step(4);
        Assert.True(hold.isHold);
        Pointer.Release();
        // Frames after the release must add nothing to the count below.
        Host.Step(3);

        // One physics step per 0.02 s frame: the press frame and the four after it.
        Assert.Equal(5, held.Count);
        Assert.All(held, d => Assert.Equal(new Vector2(150, 150), d.PressPosition));
        Assert.False(hold.isHold);
    }

    /// <summary>
    /// Runs once for deactivating the object and once for disabling only the component, as both
    /// have to end the hold.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hold_stops_when_its_element_is_switched_off_and_stays_stopped_when_it_is_back(bool deactivateObject)
    {
        var hold = Element<PoinerHold>();
        var held = 0;
        hold.pointerHoldEvent += _ => held++;
        Pointer.MoveTo(150, 150);
        Pointer.Press();
        Host.Step();

        if (deactivateObject)
            hold.SceneObject.SetActive(false);
        else
            hold.Enabled = false;
        // The release reaches nobody: the element is off.
        Pointer.Release();
        if (deactivateObject)
            hold.SceneObject.SetActive(true);
        else
            hold.Enabled = true;
        Host.Step(5);

        // One call from the press frame and one from the step after it; the five frames after
        // switching back on add none.
        Assert.Equal(2, held);
        Assert.False(hold.isHold);
    }

    [Fact]
    public void An_animation_event_calling_AnimationDone_raises_the_trigger_event()
    {
        var texture = new Texture("dot", 1, 1, new byte[4]);
        var frame = new SpriteKeyframe(0, Sprite.FromTexture(texture));
        // The event names the method to call as text, and it is found on the AnimationEventTrigger
        // beside the Animator.
        var clip = new AnimationClip("pop", 4, false, 0.5f, [frame], [new AnimationEvent { Time = 0.25f, Function = "AnimationDone" }]);
        var obj = new SceneObject("effect");
        obj.AddComponent<Lantern.Rendering.SpriteRenderer>();
        var trigger = obj.AddComponent<AnimationEventTrigger>();
        var done = 0;
        trigger.animationEvent += () => done++;
        obj.AddComponent<Animator>().Controller = new AnimatorController("pop", [], [new AnimatorState("pop", clip, 1)], [], "pop");

        // At 0.02 s a frame, 10 frames reach 0.2 s, short of the event at 0.25 s; 5 more reach 0.3
        // s and pass it once. The clip does not loop, so it does not fire again.
        Host.Step(10);
        Assert.Equal(0, done);
        Host.Step(5);

        Assert.Equal(1, done);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Contacts_of_the_object_reach_the_six_events_with_the_other_collider_or_the_contact()
    {
        var zone = new SceneObject("zone");
        // A trigger reports overlaps without stopping the ball, so the ball falls through the zone
        // to the solid ground, where the second relay reports collisions.
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        var relay = zone.AddComponent<Physic2D>();
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -3, 0);
        // Centred at y = -3 with height 1, the ground has its top at -2.5, so a ball of radius
        // 0.25 rests with its centre near -2.25.
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        var groundRelay = ground.AddComponent<Physic2D>();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<Body2D>().Kind = BodyKind.Dynamic;
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        relay.triggerEnterEvent += c => _calls.Add("trigger-enter " + c.Name);
        relay.triggerStayEvent += c => _calls.Add("trigger-stay " + c.Name);
        relay.triggerExitEvent += c => _calls.Add("trigger-exit " + c.Name);
        // Also records whether the contact carries points, which the expected "True" relies on.
        groundRelay.collisionEnterEvent += c => _calls.Add($"collision-enter {c.SceneObject.Name} {c.Points.Count > 0}");
        groundRelay.collisionStayEvent += c => _calls.Add("collision-stay " + c.SceneObject.Name);
        groundRelay.collisionExitEvent += c => _calls.Add("collision-exit " + c.SceneObject.Name);

        // The ball falls out of the zone onto the ground, comes to rest there and is thrown up again.
        Host.Step(150);
        // Upward speed breaks the contact with the ground, so that the exit event follows within
        // the next 5 frames.
        ball.GetComponent<Body2D>()!.Velocity = new Vector2(0, 20);
        Host.Step(5);

        // Stay events repeat while contact lasts. Distinct keeps the first entry of each kind in
        // order of arrival, so the check covers the sequence and not the number of steps.
        var kinds = _calls.Distinct().ToList();
        Assert.Equal(["trigger-enter ball", "trigger-stay ball", "trigger-exit ball", "collision-enter ball True", "collision-stay ball", "collision-exit ball"], kinds);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_invisible_click_area_draws_nothing_and_still_takes_clicks()
    {
        NewEventSystem();
        var area = Box(NewCanvas(), "area", 100, 100, 100, 100).SceneObject.AddComponent<Empty4Raycast>();
        var clicks = 0;
        // ItemClick sits on the same object and only gets the click if the area is hit by the
        // raycast.
        area.SceneObject.AddComponent<ItemClick>().onPointClickWithoutParam += () => clicks++;

        Pointer.Click(150, 150);
        // Whatever a mesh held before, the area leaves it empty.
        var mesh = new UiMesh();
        // The quad gives PopulateMesh something to remove; with a new mesh, an area that did
        // nothing at all would pass too.
        mesh.AddQuad(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One, Color.White);
        area.PopulateMesh(mesh);

        Assert.Equal(1, clicks);
        Assert.Empty(mesh.Vertices);
    }
}
