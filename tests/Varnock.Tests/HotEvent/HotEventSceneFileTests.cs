/*
 * Checks that hot-event records survive being written to a scene file and read back. Authored
 * builds an inactive panel with a bind and one of each bridged control, the test writes it to
 * JSON, destroys it and instantiates a copy, and the copy is compared field by field. EveryKind
 * serves twice, as the configured arguments and, rebuilt against the copy, as the expected types
 * and names in AssertEveryKind. No event is raised; the records are treated purely as data.
 */
using System.Numerics;
using Lantern;
using Lantern.Serialization;
using Varnock.Core;
using Varnock.Pro.Runtime.Core;
using Varnock.Tests.Core;
using static Varnock.Tests.Core.ClassBindFixture;
using static Varnock.Tests.HotEvent.HotEventFixture;
using Button = Varnock.Pro.Runtime.UI.Button;
using Color = Lantern.Color;
using Dropdown = Varnock.Pro.Runtime.UI.Dropdown;
using EventTrigger = Varnock.Pro.Runtime.UI.EventTrigger;
using InputField = Varnock.Pro.Runtime.UI.InputField;
using Rect = Lantern.Rect;
using Slider = Varnock.Pro.Runtime.UI.Slider;
using Toggle = Varnock.Pro.Runtime.UI.Toggle;

namespace Varnock.Tests.HotEvent;

public sealed class HotEventSceneFileTests : HotBindingTest
{
    /// <summary>
    /// Sixteen different numbers, so a swapped, transposed or dropped cell shows up in the
    /// comparison.
    /// </summary>
    private static readonly Matrix4x4 Matrix = new(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16);

    /// <summary>One argument of every kind a scene can configure, the last one a reference to <paramref name="target"/>.</summary>
    private static Parameter[] EveryKind(SceneObject target) =>
    [
        new() { Type = typeof(bool), name = "b", b = true },
        new() { Type = typeof(int), name = "i", value = "-3" },
        new() { Type = typeof(string), name = "s", value = "a \"quoted\", text" },
        new() { Type = typeof(float), name = "f", value = "0.5" },
        new() { Type = typeof(Vector2), name = "v2", v2 = new Vector2(1, 2) },
        new() { Type = typeof(Vector3), name = "v3", v3 = new Vector3(1, 2, 3) },
        new() { Type = typeof(Vector4), name = "v4", v4 = new Vector4(1, 2, 3, 4) },
        new() { Type = typeof(Quaternion), name = "q", q = new Quaternion(0, 0, 0.6f, 0.8f) },
        new() { Type = typeof(Matrix4x4), name = "m4", m4 = Matrix },
        new() { Type = typeof(Color), name = "c", c = new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        new() { Type = typeof(Rect), name = "r", r = new Rect(1, 2, 30, 40) },
        new() { Type = typeof(LayerMask), name = "lm", lm = new LayerMask(0b1010) },
        new() { Type = typeof(Transform), name = "t", obj = target.Transform },
    ];

    /// <summary>An inactive panel that binds "Handlers", with every bridged control configured under it.</summary>
    private static SceneObject Authored()
    {
        var bind = HandlersBind("panel");
        var panel = bind.SceneObject;
        // The panel is switched off before any child exists, and Child sets the parent before it
        // adds the component, so each control is added beneath an inactive object.
        panel.SetActive(false);
        T Child<T>(string name) where T : Component
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(panel.Transform, false);
            return obj.AddComponent<T>();
        }
        var button = Child<Button>("button");
        // "Take" has two parameters but gets thirteen arguments. That works because nothing here
        // calls it or fits the list to the method, and the read side expects all thirteen back, so
        // loading must not trim them.
        var complex = Call(bind, "Take", EveryKind(panel));
        // An old-style text list is set beside the new arguments; it has to come back as it was,
        // not carried over into them.
        complex.parameters = ["old"];
        button.hotEvents = [complex, Call(bind, "Tap")];
        Child<Toggle>("toggle").hotEvents = [Event<ToggleHotEvent>(bind, "Switch")];
        Child<Slider>("slider").hotEvents = [Event<SliderHotEvent>(bind, "Slide")];
        Child<Dropdown>("dropdown").hotEvents = [Event<DropdownHotEvent>(bind, "Pick")];
        var field = Child<InputField>("field");
        field.hotOnValueChanged = [Event<InputFieldHotEvent>(bind, "Typed")];
        field.hotOnEndEdit = [Event<InputFieldHotEvent>(bind, "Ended")];
        var trigger = Child<EventTrigger>("trigger");
        trigger.PointerDownEvents = [Call(bind, "Tap")];
        // The Transform argument points at the trigger itself, while the button's points at the
        // panel, so references to both a child and the root are covered.
        trigger.CancelEvents = [Call(bind, "Again", EveryKind(trigger.SceneObject))];
        return panel;
    }

    [Fact]
    public void Every_record_and_every_kind_of_argument_round_trips_through_a_scene_file()
    {
        var authored = Authored();
        var json = SceneFileWriter.Write(authored);
        // The authored objects go before the file is read, leaving the copy as the one panel of
        // this test.
        EngineObject.DestroyImmediate(authored);

        var copy = SceneFile.Parse(json, "Assets/Scenes/Bridged.scene").Instantiate()!;

        Assert.Empty(Lines);
        var bind = copy.GetComponent<ClassBind>()!;
        SceneObject Child(string name) => copy.Transform.Find(name)!.SceneObject;
        var button = Child("button").GetComponent<Button>()!;
        var complex = button.hotEvents[0];
        // References inside the scene must lead to the copy's own bind and object.
        Assert.Same(bind, complex.classBind);
        Assert.Same(copy, complex.sceneObject);
        Assert.Equal((Handlers, "Take"), (complex.className, complex.methodName));
        Assert.Equal(["old"], complex.parameters);
        AssertEveryKind(copy, complex.complexParameters!);
        Assert.Equal("Tap", button.hotEvents[1].methodName);
        Assert.Equal("Switch", Child("toggle").GetComponent<Toggle>()!.hotEvents.Single().methodName);
        Assert.Equal("Slide", Child("slider").GetComponent<Slider>()!.hotEvents.Single().methodName);
        Assert.Equal("Pick", Child("dropdown").GetComponent<Dropdown>()!.hotEvents.Single().methodName);
        var field = Child("field").GetComponent<InputField>()!;
        Assert.Equal(("Typed", "Ended"), (field.hotOnValueChanged.Single().methodName, field.hotOnEndEdit.Single().methodName));
        var trigger = Child("trigger").GetComponent<EventTrigger>()!;
        Assert.Equal("Tap", trigger.PointerDownEvents.Single().methodName);
        AssertEveryKind(trigger.SceneObject, trigger.CancelEvents.Single().complexParameters!);
        // The trigger's hot lists are filled while Entries stays empty, so reading the inactive
        // panel does not turn records into entries.
        Assert.Empty(trigger.Entries);
        // Writing the copy again must give the same text. This catches a lost or altered field
        // that no assertion above names.
        Assert.Equal(SceneFileWriter.Write(copy), json);
    }

    private static void AssertEveryKind(SceneObject target, List<Parameter> read)
    {
        // Types and names are compared in order first, because the checks below use fixed indexes
        // into EveryKind. A kind inserted in the middle shifts each index after it.
        Assert.Equal(EveryKind(target).Select(p => (p.Type, p.name)), read.Select(p => (p.Type, p.name)));
        Assert.True(read[0].b);
        // Int, string and float are kept as text in value, at indexes 1 to 3. The string holds
        // quotes and a comma to exercise escaping.
        Assert.Equal(["-3", "a \"quoted\", text", "0.5"], read.Skip(1).Take(3).Select(p => p.value));
        Assert.Equal(new Vector2(1, 2), read[4].v2);
        Assert.Equal(new Vector3(1, 2, 3), read[5].v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), read[6].v4);
        Assert.Equal(new Quaternion(0, 0, 0.6f, 0.8f), read[7].q);
        Assert.Equal(Matrix, read[8].m4);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), read[9].c);
        Assert.Equal(new Rect(1, 2, 30, 40), read[10].r);
        Assert.Equal(new LayerMask(0b1010), read[11].lm);
        // The last argument is a reference, so identity is checked: it must be the Transform of
        // the object passed in, not an equal one elsewhere.
        Assert.Same(target.Transform, read[12].obj);
    }
}
