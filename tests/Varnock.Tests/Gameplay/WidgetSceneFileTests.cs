/*
 * Takes configured widgets through a full round trip: built in code, written as scene file text,
 * destroyed, then parsed and instantiated again. WidgetPrefab produces the text, and the test
 * steps the new instance and drives it with pointer clicks. It checks plain fields, references
 * between objects, values worked out on waking and a configured persistent call.
 */
using System.Numerics;
using Lantern;
using Lantern.Events;
using Lantern.Particles;
using Lantern.Rendering;
using Lantern.Serialization;
using Lantern.UI;

namespace Varnock.Tests.Gameplay;

public class WidgetSceneFileTests : WidgetTest
{
    // A prefab of the configured widgets under one canvas, built in code and written as a scene file.
    private static string WidgetPrefab()
    {
        var canvas = NewCanvas("widgets");
        var tabs = new Button[3];
        for (var i = 0; i < 3; i++)
            tabs[i] = ButtonBox(canvas, "tab" + i, i * 100, 0, 80, 80);
        // Kept off until its buttons and sizes are set, because the component added here would
        // otherwise wake with an empty list.
        var group = Inactive("tabs", canvas).AddComponent<MultiBtnHelper>();
        group.btnMsgs = tabs.Select(b => new BtnMsg { btn = b }).ToArray();
        group.isCustomSize = true;
        group.originSize = new Vector2(80, 80);
        group.clickSize = new Vector2(90, 90);
        group.SceneObject.SetActive(true);

        var track = ImageBox(canvas, "switch", 100, 300, 200, 60);
        var knob = ImageBox(track, "knob", 30, 0, 60, 60);
        // Anchored to the track's left edge with a centred pivot, the 60 wide knob touches that
        // edge at x = 30, half its own width.
        knob.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        knob.RectTransform.Pivot = new Vector2(0.5f);
        var toggle = track.SceneObject.AddComponent<MovedToggle>();
        (toggle.background, toggle.movedObj, toggle.duration) = (track, knob, 0.1f);

        var view = ImageBox(canvas, "pages", 100, 500, 200, 200);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = Box(view, "row", 0, 0, 1000, 200);
        var pages = view.SceneObject.AddComponent<ScrollTool>();
        (pages.scrollRect, pages.pangeCount, pages.dragSucessRate) = (scroll, 5, 0.2f);

        var heart = ImageBox(canvas, "heart", 400, 0, 100, 100);
        var gauge = heart.SceneObject.AddComponent<HeartShapeFull>();
        gauge.full = Box(heart, "fill", 0, 0, 100, 100);
        gauge.progress = Box(heart, "count", 0, 0, 100, 20).SceneObject.AddComponent<Label>();
        gauge.maxValue = 10;

        var panel = ImageBox(canvas, "panel", 300, 700, 200, 200);
        var close = panel.SceneObject.AddComponent<ClickClose>();
        // The bool argument is left at its default of false, so the call switches the track off
        // when the panel closes.
        close.engineEvent.PersistentCalls.Add(new PersistentCall { Target = track.SceneObject, Method = "SetActive", Argument = PersistentArgumentKind.Bool });

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.SetParent(canvas.Transform, false);
        var effect = new SceneObject("effect");
        effect.Transform.SetParent(canvas.Transform, false);
        var click = effect.AddComponent<EffectClick>();
        (click.cam, click.particleSystems) = (camera, [effect.AddComponent<ParticleSystem>()]);
        // The camera is given explicitly so that the reference is there to be written and later
        // resolved to the camera of the new instance.
        effect.AddComponent<MyRaycast2D>().SetMainCamera(camera);

        var json = SceneFileWriter.Write(canvas.SceneObject);
        // Removes the built widgets, so that the test meets only the instance made from the text.
        EngineObject.DestroyImmediate(canvas.SceneObject);
        return json;
    }

    [Fact]
    public void Widgets_configured_in_a_scene_file_come_to_life_with_their_fields()
    {
        var json = WidgetPrefab();
        Assert.Contains("\"pangeCount\": 5", json);
        // The event holds code subscribers, which cannot be stored; listeners have to subscribe
        // again after loading, as the test does below.
        Assert.DoesNotContain("selectActionEvent", json);
        NewEventSystem();
        var selected = new List<string>();

        var root = SceneFile.Parse(json, "Assets/Prefab/Widgets.prefab").Instantiate()!;
        // Gives the new widgets a frame to start before their state is read.
        Host.Step();
        var find = (string path) => root.Transform.Find(path)!.SceneObject;

        var group = find("tabs").GetComponent<MultiBtnHelper>()!;
        group.selectActionEvent += o => selected.Add(o.Name);
        // The first tab is selected without a click. The listener was added after that, so only
        // the click below reaches the list.
        Assert.Equal(["S", "-", "-"], group.GetBtnMsgs().Select(m => m.isSelect ? "S" : "-"));
        Assert.Equal(new Vector2(90, 90), group.btnMsgs[0].btn!.RectTransform.SizeDelta);
        // The second tab covers 100 to 180 across and 0 to 80 up, so (140, 40) is its middle.
        Pointer.Click(140, 40);
        Assert.Equal(["tab1"], selected);

        var toggle = find("switch").GetComponent<MovedToggle>()!;
        // Neither value was set in code: the start is the knob's own place, and the end mirrors it
        // on the 200 wide track, 200 − 30 = 170.
        Assert.Equal((new Vector2(30, 0), new Vector2(170, 0)), (toggle.startValue, toggle.endValue));
        Assert.Same(find("switch/knob").GetComponent<Image>(), toggle.movedObj);

        var pages = find("pages").GetComponent<ScrollTool>()!;
        // The page step is worked out again from the stored count, 1 / (5 − 1) = 0.25, while the
        // rate comes straight from the file.
        Assert.Equal((0.25f, 0.2f), (pages.perPage, pages.dragSucessRate));
        Assert.Same(find("pages").GetComponent<ScrollView>(), pages.scrollRect);

        var gauge = find("heart").GetComponent<HeartShapeFull>()!;
        gauge.SetValue(5);
        // 5 of a maximum of 10 is shown as plain "5" and puts the 100 high fill at Y = 0.
        Assert.Equal(("5", 0f), (find("heart/count").GetComponent<Label>()!.Text, find("heart/fill").GetComponent<RectTransform>()!.AnchoredPosition.Y));

        var camera = find("camera").GetComponent<Camera>();
        // References must lead to objects of this instance; the ones they were written from are
        // destroyed.
        Assert.Same(camera, find("effect").GetComponent<MyRaycast2D>()!.mainCamera);
        Assert.Same(camera, find("effect").GetComponent<EffectClick>()!.cam);
        Assert.Same(find("effect").GetComponent<ParticleSystem>(), find("effect").GetComponent<EffectClick>()!.particleSystems.Single());

        // The panel's configured call hides the switch.
        Pointer.Click(400, 800);
        // The click at (400, 800) hits the panel's middle; the panel closes itself besides raising
        // its event.
        Assert.False(find("panel").ActiveSelf);
        Assert.False(find("switch").ActiveSelf);
        Assert.Empty(Errors);
    }
}
