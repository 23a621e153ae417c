/*
 * Tests taps and presses that act on the 2D world instead of the UI. Taps go through MyRaycast2D,
 * which turns the pointer position into a world point with its camera and reports the collider
 * there; the names it reports are gathered in _hits. Presses go through EffectClick, which moves
 * its object to the pointer and plays its particles. The camera is made in the constructor, before
 * any raycaster, since a raycaster picks it up by itself.
 */
using System.Numerics;
using Lantern;
using Lantern.Particles;
using Lantern.Physics2D;
using Lantern.Rendering;

namespace Varnock.Tests.Gameplay;

public class WorldTapTests : WidgetTest
{
    private readonly Camera _camera;
    private readonly List<string> _hits = new();

    // A camera at the origin showing 10 world units over the 960-pixel height: the screen centre is (0, 0).
    public WorldTapTests()
    {
        _camera = new SceneObject("camera").AddComponent<Camera>();
        // Half the visible height, so 960 pixels cover 10 units and one unit is 96 pixels.
        _camera.OrthographicSize = 5;
    }

    private MyRaycast2D Raycaster()
    {
        var raycast = new SceneObject("raycast").AddComponent<MyRaycast2D>();
        // Subscribed before any tap, so _hits holds each reported name in order.
        raycast.raycastHitEvent += o => _hits.Add(o.Name);
        return raycast;
    }

    private static void Crate(string name, float x, float y)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0);
        obj.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// The move between press and release happens with the button down, which lets a case release
    /// at another pixel than it pressed.
    /// </summary>
    private void Tap(Vector2 down, Vector2 up)
    {
        Pointer.MoveTo(down.X, down.Y);
        Pointer.Press();
        Pointer.MoveTo(up.X, up.Y);
        Pointer.Release();
    }

    /// <summary>
    /// The barrel stands at x = 2, which is 2 × 96 = 192 pixels right of the centre. In the third
    /// case the pointer is still over the crate, so only the one pixel of movement can be what
    /// rejects the tap.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, string[]> Taps => new()
    {
        { "same pixel on the crate", new Vector2(270, 480), new Vector2(270, 480), ["crate"] },
        { "same pixel on the barrel", new Vector2(270 + 192, 480), new Vector2(270 + 192, 480), ["barrel"] },
        { "released one pixel away", new Vector2(270, 480), new Vector2(271, 480), [] },
        { "same pixel on empty ground", new Vector2(270, 700), new Vector2(270, 700), [] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_reports_the_collider_under_it_only_when_released_where_it_was_pressed(string what, Vector2 down, Vector2 up, string[] expected)
    {
        Crate("crate", 0, 0);
        Crate("barrel", 2, 0);
        var raycast = Raycaster();

        Tap(down, up);

        // Stays true after the release, in the rejected cases too, so it tells that a press was
        // seen and not that the button is down.
        Assert.True(raycast.isPressed);
        Assert.True(expected.SequenceEqual(_hits), $"{what}: got [{string.Join(", ", _hits)}]");
    }

    [Fact]
    public void A_tap_over_a_UI_element_reaches_no_collider_below_it()
    {
        Crate("crate", 0, 0);
        Raycaster();
        NewEventSystem();
        // Covers 220 to 320 across and 430 to 530 up, so the tap at (270, 480) lands in its
        // middle, right over the crate.
        var panel = ImageBox(NewCanvas(), "panel", 220, 430, 100, 100);

        Tap(new Vector2(270, 480), new Vector2(270, 480));
        Assert.Empty(_hits);

        // The same tap works once the panel is hidden, which shows that the panel alone had
        // blocked it.
        panel.SceneObject.SetActive(false);
        Tap(new Vector2(270, 480), new Vector2(270, 480));
        Assert.Equal(["crate"], _hits);
    }

    [Fact]
    public void Another_camera_set_later_converts_the_tap_and_the_published_instance_goes_with_its_component()
    {
        Crate("crate", 100, 0);
        var raycast = Raycaster();
        // Nobody assigned this camera; the raycaster found the existing one itself.
        Assert.Same(_camera, raycast.mainCamera);
        Assert.Same(raycast, MyRaycast2D.myRaycast2D);
        var far = new SceneObject("far camera").AddComponent<Camera>();
        // The screen centre now means (100, 0), where the crate is; through the first camera the
        // same tap would hit nothing.
        far.Transform.Position = new Vector3(100, 0, -10);
        far.OrthographicSize = 5;

        raycast.SetMainCamera(far);
        Tap(new Vector2(270, 480), new Vector2(270, 480));
        Assert.Equal(["crate"], _hits);

        EngineObject.Destroy(raycast.SceneObject);
        // Destroy takes effect during the step, and only then is the static instance cleared.
        Host.Step();
        Assert.Null(MyRaycast2D.myRaycast2D);
    }

    [Fact]
    public void A_press_plays_the_click_effect_where_the_pointer_is_in_the_world()
    {
        var effect = new SceneObject("effect");
        var sparks = effect.AddComponent<ParticleSystem>();
        // Stopped and emptied first, so that playing later can only come from the press.
        sparks.Stop(clear: true);
        var click = effect.AddComponent<EffectClick>();
        click.cam = _camera;
        click.particleSystems = [sparks];

        // 96 pixels right and 48 down from the centre is (1, -0.5) in the world. Moving there
        // alone must not start the effect.
        Pointer.MoveTo(270 + 96, 480 - 48);
        Assert.False(sparks.IsPlaying);
        Pointer.Press();

        Assert.True(sparks.IsPlaying);
        AssertVector(new Vector3(1, -0.5f, 0), effect.Transform.Position);
        Pointer.Release();
        // The effect stays where the press was and does not follow the pointer.
        Pointer.MoveTo(10, 10);
        AssertVector(new Vector3(1, -0.5f, 0), effect.Transform.Position);
    }
}
