/*
 * Checks hot-event records in memory, with no scene file and no click. A record gets a className
 * and methodName, from which it offers classes and methods; CheckParam, SetType, UpdateVal and
 * CheckVal then bring its argument list into line, and GetVal turns one Parameter into the value
 * for a call. The class names resolve against the hot assembly that the base class provides, so
 * the expected names, types and overload counts follow the signatures in "Handlers".
 */
using System.Numerics;
using Lantern;
using Lantern.UI;
using Varnock.Core;
using Varnock.Pro.Runtime.Core;
using Varnock.Tests.Core;
using static Varnock.Tests.Core.ClassBindFixture;
using static Varnock.Tests.HotEvent.HotEventFixture;
using Color = Lantern.Color;
using Rect = Lantern.Rect;

namespace Varnock.Tests.HotEvent;

public sealed class HotEventRecordTests : HotBindingTest
{
    /// <summary>
    /// Rows give the control kind, a method of "Handlers" and whether it is offered. The same
    /// method appears under different controls to show that the control's value decides: "Slide" is
    /// refused for a toggle and offered for a slider, "Pick" refused for a slider and offered for a
    /// dropdown. "Hidden" is offered although it is not public.
    /// </summary>
    public static TheoryData<string, string, bool> MethodRules => new()
    {
        { "toggle", "Switch", true },
        { "toggle", "Shared", true },
        { "toggle", "Pair", false },
        { "toggle", "Like", false },
        { "toggle", "Slide", false },
        { "slider", "Slide", true },
        { "slider", "Pick", false },
        { "dropdown", "Pick", true },
        { "dropdown", "Wide", false },
        { "input", "Typed", true },
        { "input", "Take", false },
        { "complex", "Tap", true },
        { "complex", "Hidden", true },
        { "complex", "Generic", false },
        { "complex", "ToString", false },
    };

    [Theory]
    [MemberData(nameof(MethodRules))]
    public void Each_kind_offers_the_methods_its_control_can_call(string kind, string method, bool offered)
    {
        // "complex" reaches the default arm, so a row with a new kind needs its own arm here or it
        // runs against ComplexHotEvent.
        HotEventBase record = kind switch
        {
            "toggle" => new ToggleHotEvent(),
            "slider" => new SliderHotEvent(),
            "dropdown" => new DropdownHotEvent(),
            "input" => new InputFieldHotEvent(),
            _ => new ComplexHotEvent(),
        };
        // The class name is enough for Methods; no bind or scene object is set.
        record.className = Handlers;

        Assert.Equal(offered, record.Methods.Contains(method));
    }

    [Fact]
    public void Methods_lists_overloads_once_each_and_nothing_for_a_missing_or_generic_only_class()
    {
        // Methods returns bare names, so the two overloads of "Mixed" appear as two equal entries.
        Assert.Equal(2, new ComplexHotEvent { className = Handlers }.Methods.Count(m => m == "Mixed"));
        // Three roads to an empty list, none of which throws: a class without an offerable method,
        // a name that resolves to no class, and a class name that was never set.
        Assert.Empty(new ComplexHotEvent { className = "HotUpdateScripts.OnlyGeneric" }.Methods);
        Assert.Empty(new ComplexHotEvent { className = "HotUpdateScripts.Nowhere" }.Methods);
        Assert.Empty(new ComplexHotEvent().Methods);
    }

    [Fact]
    public void Classes_come_from_the_bind_and_refreshing_takes_its_object()
    {
        var holder = new SceneObject("holder");
        // An empty namespace adds no leading dot, so this class is listed as plain "GlobalThing".
        var bind = Bind(holder, Data("Handlers"), new ClassData { classNamespace = "", className = "GlobalThing" });
        var record = new ComplexHotEvent { className = "x", methodName = "y" };

        Assert.Empty(record.Classes);
        record.classBind = bind;
        Assert.Equal([Handlers, "GlobalThing"], record.Classes);

        // Refresh clears both names ("x" and "y" become empty) as well as taking the object, so a
        // class and method have to be chosen after it. RefreshMethod below clears the method and
        // keeps the class.
        record.Refresh();
        Assert.Same(holder, record.sceneObject);
        Assert.Equal(("", ""), (record.className, record.methodName));
        record.className = Handlers;
        record.methodName = "Tap";
        record.RefreshMethod();
        Assert.Equal((Handlers, ""), (record.className, record.methodName));
    }

    [Fact]
    public void A_new_method_keeps_the_values_whose_type_stays_and_replaces_the_others()
    {
        var record = new ComplexHotEvent { className = Handlers, methodName = "Take" };
        record.CheckParam();
        Assert.Equal([(typeof(int), "count"), (typeof(string), "label")], record.complexParameters!.Select(p => (p.Type, p.name)));
        record.complexParameters![0].value = "7";
        record.complexParameters[1].value = "old";

        // Entries are matched by position and type, not by name. Slot 0 stays an int, so "7"
        // survives while its name goes from "count" to "x"; slot 1 turns from string to float, so
        // "old" gives way to an empty value.
        record.methodName = "Measure";
        record.CheckParam();

        Assert.Equal([(typeof(int), "x", "7"), (typeof(float), "b", "")], record.complexParameters.Select(p => (p.Type, p.name, p.value)));
    }

    [Fact]
    public void The_argument_list_is_cut_emptied_or_left_alone_as_the_method_asks()
    {
        // Five int entries meet the two parameters of "Take", so the surplus three are cut from
        // the list.
        var five = new ComplexHotEvent { className = Handlers, methodName = "Take", complexParameters = [.. Enumerable.Range(0, 5).Select(_ => new Parameter { Type = typeof(int) })] };
        five.CheckParam();
        Assert.Equal(2, five.complexParameters!.Count);

        // UpdateVal also fits the list to the method: "Tap" takes no arguments, so the one entry
        // goes.
        var none = new ComplexHotEvent { className = Handlers, methodName = "Tap", complexParameters = [new Parameter()] };
        none.UpdateVal();
        Assert.Empty(none.complexParameters!);

        // A null list is created on demand, here with the single bool that "Switch" takes.
        var absent = new ComplexHotEvent { className = Handlers, methodName = "Switch", complexParameters = null };
        absent.CheckParam();
        Assert.Equal(typeof(bool), Assert.Single(absent.complexParameters!).Type);

        // A method that is not public has no parameter list to follow: the configured list stays.
        var kept = new Parameter { Type = typeof(string), value = "keep" };
        var hidden = new ComplexHotEvent { className = Handlers, methodName = "Hidden", complexParameters = [kept] };
        hidden.CheckParam();
        hidden.SetType();
        Assert.Same(kept, Assert.Single(hidden.complexParameters!));

        // Without a method name there is no signature to compare with, so the list is left as it
        // is.
        var unnamed = new ComplexHotEvent { className = Handlers, complexParameters = [kept] };
        unnamed.CheckParam();
        Assert.Same(kept, Assert.Single(unnamed.complexParameters!));
    }

    [Fact]
    public void Missing_types_are_filled_in_before_the_list_is_checked_so_untyped_values_survive()
    {
        // The first entry has a value but no type. It must be given int before types are compared,
        // or it would count as a mismatch and lose "3". The second already says bool where "Take"
        // wants a string, so it is replaced and "x" is lost.
        var record = new ComplexHotEvent { className = Handlers, methodName = "Take", complexParameters = [new Parameter { value = "3" }, new Parameter { Type = typeof(bool), value = "x" }] };

        record.SetType();

        Assert.Equal([(typeof(int), "count", "3"), (typeof(string), "label", "")], record.complexParameters!.Select(p => (p.Type, p.name, p.value)));
    }

    [Fact]
    public void Old_text_values_are_carried_over_by_position_and_then_dropped()
    {
        // Three old texts meet two entries: "1" and "2" are copied by index and "3" has nowhere to
        // go. The old list ends as null, so it cannot overwrite later edits.
        var record = new ComplexHotEvent { parameters = ["1", "2", "3"], complexParameters = [new Parameter(), new Parameter()] };

        record.CheckVal();

        Assert.Equal(["1", "2"], record.complexParameters!.Select(p => p.value));
        Assert.Null(record.parameters);
    }

    /// <summary>
    /// Rows give the type, the configured fields and the expected value. The first shows that a
    /// bool comes from b even when value says "true", and the Vector2 row fills v3 too, to show
    /// that the type picks the field. An enum and a generic list yield null although a value is
    /// set.
    /// </summary>
    public static TheoryData<Type, Parameter, object?> Values => new()
    {
        { typeof(bool), new Parameter { value = "true", b = false }, false },
        { typeof(bool), new Parameter { b = true }, true },
        { typeof(int), new Parameter { value = "12" }, 12 },
        { typeof(double), new Parameter { value = "0.25" }, 0.25 },
        { typeof(string), new Parameter { value = "hi" }, "hi" },
        { typeof(Vector2), new Parameter { v2 = new Vector2(1, 2), v3 = Vector3.One }, new Vector2(1, 2) },
        { typeof(Quaternion), new Parameter { q = new Quaternion(0, 0, 0.6f, 0.8f) }, new Quaternion(0, 0, 0.6f, 0.8f) },
        { typeof(Color), new Parameter { c = new Color(1, 0, 0, 1) }, new Color(1, 0, 0, 1) },
        { typeof(Rect), new Parameter { r = new Rect(1, 2, 3, 4) }, new Rect(1, 2, 3, 4) },
        { typeof(LayerMask), new Parameter { lm = new LayerMask(6) }, new LayerMask(6) },
        { typeof(DayOfWeek), new Parameter { value = "1" }, null },
        { typeof(List<int>), new Parameter { value = "1" }, null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_configured_argument_is_read_from_the_field_of_its_type(Type type, Parameter parameter, object? expected)
    {
        // The rows leave the type out of the parameter, so it has to be set before GetVal, which
        // chooses the field by it.
        parameter.Type = type;

        Assert.Equal(expected, parameter.GetVal());
    }

    [Fact]
    public void Engine_arguments_come_from_the_referenced_object_and_hot_or_unparsable_ones_do_not()
    {
        var obj = new SceneObject("target");
        var label = obj.AddComponent<Label>();

        // The reference may be a scene object or a component on it: a Label is found on the
        // object, and a Transform is reached through the label.
        Assert.Same(label, new Parameter { Type = typeof(Label), obj = obj }.GetVal());
        Assert.Same(obj.Transform, new Parameter { Type = typeof(Transform), obj = label }.GetVal());
        // Types from the hot assembly yield null, whether a reference or a text is configured.
        Assert.Null(new Parameter { Type = HotType(Handlers), obj = obj }.GetVal());
        Assert.Null(new Parameter { Type = HotType("HotUpdateScripts.Mood"), value = "Calm" }.GetVal());
        // Bad text for a number throws instead of falling back to zero.
        Assert.Throws<FormatException>(() => new Parameter { Type = typeof(int), value = "abc" }.GetVal());
        Assert.True(new Parameter { Type = typeof(LayerMask) }.IsBuiltInType);
        // The position in BuiltInTypes is pinned here, so reordering that table fails this test.
        Assert.Equal(typeof(LayerMask), ConstMgr.BuiltInTypes[7]);
    }
}
