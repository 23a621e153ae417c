using System.Numerics;
using Lantern;
using Lantern.Tests.UI;
using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Core;
using Varnock.Tests.Core;
using static Varnock.Tests.Core.ClassBindFixture;

namespace Varnock.Tests.HotEvent;

/// <summary>UI events reach hot script components through their switched-off adaptors, with the real event system and pointer.</summary>
public sealed class HotUiEventTests : HotBindingTest
{
    private readonly PointerDriver _pointer;
    private readonly Canvas _canvas;

    public HotUiEventTests()
    {
        Screen.SetSize(540, 960);
        _pointer = new PointerDriver(Host);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A 200 × 100 image whose lower-left corner is (x, y) pixels from its parent's.</summary>
    private static Image Box(Component parent, string name, float x, float y)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 100);
        rect.AnchoredPosition = new Vector2(x, y);
        return obj.AddComponent<Image>();
    }

    [Fact]
    public void A_click_on_an_object_carrying_a_hot_handler_reaches_the_hot_instance_through_its_switched_off_adaptor()
    {
        var target = Box(_canvas, "target", 100, 100).SceneObject;
        var data = Data("Clickable", Field("label", FieldType.String, "c"));
        ClassBindMgr.DoBind([Bind(target, data)]);
        Host.Step();

        _pointer.Click(150, 150);

        Assert.False(((Behaviour)data.ClrInstance!).Enabled);
        Assert.Equal(["c.OnPointerDown", "c.OnPointerClick:Left"], Calls);
    }

    [Fact]
    public void Kinds_the_hot_class_does_not_handle_go_on_to_the_parents()
    {
        var parent = Box(_canvas, "parent", 100, 100);
        var button = parent.SceneObject.AddComponent<Lantern.UI.Button>();
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var child = Box(parent, "child", 0, 0).SceneObject;
        var data = Data("Clickable", Field("label", FieldType.String, "c"));
        ClassBindMgr.DoBind([Bind(child, data), Bind(child, Data("Recorded", Field("label", FieldType.String, "r")))]);
        Host.Step();

        // The hot component handles presses and clicks itself; the parent's button gets none of them.
        _pointer.Click(150, 150);
        Assert.Equal(0, clicks);
        Assert.Contains("c.OnPointerClick:Left", Calls);

        // Without a hot class that handles clicks on the child, the click goes up to the button.
        EngineObject.DestroyImmediate(data.ClrInstance);
        _pointer.Click(150, 150);
        Assert.Equal(1, clicks);
    }
}
