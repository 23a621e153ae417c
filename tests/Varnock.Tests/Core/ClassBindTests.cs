/*
 * Exercises the binding of hot classes to scene objects, mostly through ClassBindMgr.DoBind on
 * ClassBind components made in code. An entry goes through three stages whose results stay on its
 * ClassData: an adaptor component carrying the hot instance is added, field values are written,
 * and Awake is run if activeAfter is set. Instances for the binds handled together come before the
 * values, so references may point forwards. Failures are logged and skipped, not thrown, which is
 * why the tests compare the messages in Errors and the recorded Calls. The ClassBind itself is
 * removed at the end of the frame, while the adaptors stay.
 */
using System.Numerics;
using HotBinding.Native;
using Lantern;
using Lantern.Logging;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Core.DO_NOT_USE;
using static Varnock.Tests.Core.ClassBindFixture;
using Color = Lantern.Color;
using Rect = Lantern.Rect;

namespace Varnock.Tests.Core;

public sealed class ClassBindTests : HotBindingTest
{
    /// <summary>
    /// Only for entries that got an adaptor: with a null ClrInstance this throws a
    /// NullReferenceException, so tests of entries that fail to instantiate check ClrInstance
    /// instead.
    /// </summary>
    private static object Carried(ClassData data) => ((IAdaptor)data.ClrInstance!).HotInstance!;

    [Fact]
    public void A_hot_component_is_carried_by_a_disabled_script_component_adaptor_and_constructed_once()
    {
        var obj = new SceneObject("holder");
        var data = Data("Player");

        ClassBindMgr.DoBind([Bind(obj, data)]);

        var adaptor = Assert.IsType<ScriptComponentAdapter.Adaptor>(data.ClrInstance);
        // The adaptor stays disabled although the entry is activated, as asserted further down, so
        // Enabled can't be used to tell whether Awake has run.
        Assert.False(adaptor.Enabled);
        Assert.Same(obj, adaptor.SceneObject);
        var player = (ScriptComponent)Carried(data);
        Assert.IsType(HotType("HotUpdateScripts.Player"), player);
        Assert.Same(adaptor, player.Carrier);
        Assert.Same(obj, player.SceneObject);
        Assert.Equal(true, Member(player, "ctorRan"));
        Assert.Equal(100, Member(player, "hp"));
        Assert.Equal("nick", Member(player, "Nick"));
        Assert.True(data.Added && data.Activated);
        Assert.Same(HotType("HotUpdateScripts.Player"), data.ClassType);
        // Only the adaptor is a component of the object; the hot instance is reached through it,
        // and leads back by Carrier.
        Assert.DoesNotContain(player, obj.Components);
    }

    [Fact]
    public void Other_hot_classes_are_carried_by_the_non_component_adaptor()
    {
        var obj = new SceneObject("holder");
        var plain = Data("Plain");
        var buddy = Data("Buddy");

        ClassBindMgr.DoBind([Bind(obj, plain, buddy)]);

        var plainAdaptor = Assert.IsType<ClassBindNonScriptComponentAdapter.Adaptor>(plain.ClrInstance);
        // Both classes share one adaptor type, and this flag is what tells them apart: false for
        // Plain, true for Buddy.
        Assert.False(plainAdaptor.IsVarnockBehaviour);
        Assert.False(plainAdaptor.Enabled);
        Assert.Same(obj, Member(Carried(plain), "Holder"));
        var buddyAdaptor = Assert.IsType<ClassBindNonScriptComponentAdapter.Adaptor>(buddy.ClrInstance);
        Assert.True(buddyAdaptor.IsVarnockBehaviour);
        Assert.Same(obj, Member(Carried(buddy), "BoundObject"));
        Assert.Equal("HotUpdateScripts.Plain", plainAdaptor.ToString());
        Assert.Equal(["Plain.ctor", "Plain.Awake", "Buddy.Awake", "Buddy.Check"], Calls);
    }

    [Fact]
    public void A_missing_class_is_reported_and_the_other_entries_still_bind()
    {
        var obj = new SceneObject("holder");
        var missing = Data("Missing");
        var player = Data("Player", Field("hp", FieldType.Number, "5"));

        ClassBindMgr.DoBind([Bind(obj, missing, player)]);

        // The message says that automatic binding of holder failed because the class does not
        // exist and was skipped. One error is all that is expected, so the Player entry after it
        // must bind without complaint.
        Assert.Equal(["自动绑定holder出错：HotUpdateScripts.Missing不存在，已跳过"], Errors);
        Assert.False(missing.Added);
        Assert.Null(missing.ClrInstance);
        Assert.Equal(5, Member(Carried(player), "hp"));
    }

    [Fact]
    public void Every_field_kind_is_written_into_the_instance()
    {
        var obj = new SceneObject("holder");
        var target = new SceneObject("target");
        var marker = target.AddComponent<NativeMarker>();
        var foe = new SceneObject("foe");
        var matrix = new Matrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16);
        // Numbers are converted to the type of the member: -9000000000 is below the int range and
        // must arrive as a long, 7 becomes a byte. The names level and Level differ only in case
        // and have to reach separate members. References are converted too: target is given a
        // component and yields its object, anchor is given an object and yields its Transform. The
        // mask entry of kind NotSupported is passed over without an error, and the later one sets
        // 0b1010, which is bits 1 and 3.
        var player = Data("Player",
            Field("hp", FieldType.Number, "42"),
            Field("score", FieldType.Number, "-9000000000"),
            Field("speed", FieldType.Number, "2.5"),
            Field("ratio", FieldType.Number, "0.125"),
            Field("level", FieldType.Number, "7"),
            Field("Level", FieldType.Number, "3"),
            Field("title", FieldType.String, "hero"),
            Field("alive", FieldType.Bool, "True"),
            Reference("target", FieldType.SceneObject, marker),
            Reference("anchor", FieldType.EngineComponent, target),
            Reference("marker", FieldType.EngineComponent, target),
            Reference("enemy", FieldType.EngineComponent, foe),
            Field("mask", FieldType.NotSupported, "ignored"),
            new ClassField { fieldName = "numbers", fieldType = FieldType.PrimitiveTypeList, primitiveTypeList = ["1", "2"] },
            new ClassField { fieldName = "names", fieldType = FieldType.PrimitiveTypeList, primitiveTypeList = ["a", "b"] },
            new ClassField { fieldName = "enemies", fieldType = FieldType.EngineObjectTypeList, engineObjectTypeList = [foe, target, null] },
            new ClassField { fieldName = "objects", fieldType = FieldType.EngineObjectTypeList, engineObjectTypeList = [target, marker] },
            new ClassField { fieldName = "markers", fieldType = FieldType.EngineObjectTypeList, engineObjectTypeList = [target, foe] },
            new ClassField { fieldName = "tint", fieldType = FieldType.Color, color = new Color(0.1f, 0.2f, 0.3f, 0.4f) },
            new ClassField { fieldName = "v2", fieldType = FieldType.Vector2, v2 = new Vector2(1, 2) },
            new ClassField { fieldName = "v3", fieldType = FieldType.Vector3, v3 = new Vector3(1, 2, 3) },
            new ClassField { fieldName = "v4", fieldType = FieldType.Vector4, v4 = new Vector4(1, 2, 3, 4) },
            new ClassField { fieldName = "rotation", fieldType = FieldType.Quaternion, q = new Quaternion(0, 0, 0.6f, 0.8f) },
            new ClassField { fieldName = "matrix", fieldType = FieldType.Matrix4x4, m4 = matrix },
            new ClassField { fieldName = "area", fieldType = FieldType.Rect, r = new Rect(1, 2, 30, 40) },
            new ClassField { fieldName = "mask", fieldType = FieldType.LayerMask, lm = 0b1010 });

        // Enemy is bound after Player but in the same call, so the enemy reference can be resolved
        // only because its instance already exists when Player's values are written.
        ClassBindMgr.DoBind([Bind(obj, player), Bind(foe, Data("Enemy"))]);

        Assert.Empty(Errors);
        var hot = Carried(player);
        var enemy = Tools.GetHotComponent(foe, "HotUpdateScripts.Enemy").Single();
        Assert.Equal(42, Member(hot, "hp"));
        Assert.Equal(-9000000000L, Member(hot, "score"));
        Assert.Equal(2.5f, Member(hot, "speed"));
        Assert.Equal(0.125, Member(hot, "ratio"));
        Assert.Equal((byte)7, Member(hot, "level"));
        Assert.Equal(3, Member(hot, "Level"));
        Assert.Equal("hero", Member(hot, "title"));
        Assert.Equal(true, Member(hot, "alive"));
        Assert.Same(target, Member(hot, "target"));
        Assert.Same(target.Transform, Member(hot, "anchor"));
        Assert.Same(marker, Member(hot, "marker"));
        Assert.Same(enemy, Member(hot, "enemy"));
        Assert.Equal(new List<int> { 1, 2 }, Member(hot, "numbers"));
        Assert.Equal(new[] { "a", "b" }, Member(hot, "names"));
        // An element that has no match becomes null and keeps its position: foe carries an Enemy,
        // target does not, and the third element was null from the start.
        Assert.Equal(new object?[] { enemy, null, null }, ((System.Collections.IList)Member(hot, "enemies")!).Cast<object?>());
        // The marker component gives null in a list of scene objects, although the single
        // SceneObject field above turned the same component into its object.
        Assert.Equal(new SceneObject?[] { target, null }, Member(hot, "objects"));
        Assert.Equal(new List<NativeMarker?> { marker, null }, Member(hot, "markers"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), Member(hot, "tint"));
        Assert.Equal(new Vector2(1, 2), Member(hot, "v2"));
        Assert.Equal(new Vector3(1, 2, 3), Member(hot, "v3"));
        Assert.Equal(new Vector4(1, 2, 3, 4), Member(hot, "v4"));
        Assert.Equal(new Quaternion(0, 0, 0.6f, 0.8f), Member(hot, "rotation"));
        Assert.Equal(matrix, Member(hot, "matrix"));
        Assert.Equal(new Rect(1, 2, 30, 40), Member(hot, "area"));
        Assert.Equal(new LayerMask(0b1010), Member(hot, "mask"));
        Assert.True(player.BoundData);
    }

    [Fact]
    public void A_reference_to_an_instance_of_a_later_class_bind_is_found_because_all_instances_come_first()
    {
        // The two objects refer to each other, so no order of binding one completely before the
        // other could fill both members.
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var player = Data("Player", Reference("enemy", FieldType.EngineComponent, second));
        var enemy = Data("Enemy", Reference("rival", FieldType.EngineComponent, first));
        Bind(first, player);
        Bind(second, enemy);

        ClassBindMgr.Instantiate();

        Assert.Same(Carried(enemy), Member(Carried(player), "enemy"));
        Assert.Same(Carried(player), Member(Carried(enemy), "rival"));
    }

    [Fact]
    public void A_number_that_does_not_parse_is_reported_and_the_field_keeps_its_constructor_value()
    {
        var obj = new SceneObject("holder");
        var player = Data("Player", Field("hp", FieldType.Number, "abc"), Field("title", FieldType.String, "after"));

        ClassBindMgr.DoBind([Bind(obj, player)]);

        var error = Assert.Single(Errors);
        // The text reads: automatic binding failed, getting the value abc for hp failed. The
        // exception's message and its stack trace follow, joined by a comma, and the ending says
        // that the field was skipped.
        Assert.StartsWith("自动绑定holder出错：HotUpdateScripts.Player.hp获取值abc出错：", error);
        Assert.Contains("' was not in a correct format.,   at ", error);
        Assert.EndsWith("，已跳过", error);
        Assert.Equal(100, Member(Carried(player), "hp"));
        Assert.Equal("after", Member(Carried(player), "title"));
    }

    /// <summary>
    /// The cases are a member that does not exist, a member whose type is no number, a reference
    /// left empty and a kind given as the bare number 99. The value is put into the message after
    /// 获取值, so the empty reference gives 获取值出错 with nothing in between.
    /// </summary>
    [Theory]
    [InlineData("nothing", FieldType.Number, "1", "获取值1出错：")]
    [InlineData("enemy", FieldType.Number, "1", "获取值1出错：")]
    [InlineData("target", FieldType.SceneObject, "", "获取值出错：")]
    [InlineData("title", (FieldType)99, "x", "获取值x出错：")]
    public void Values_that_cannot_be_obtained_are_reported_with_the_error_and_skipped(string member, FieldType type, string value, string expected)
    {
        var obj = new SceneObject("holder");
        var player = Data("Player", Field(member, type, value));

        ClassBindMgr.DoBind([Bind(obj, player)]);

        // The first error is for the field. As it was the only one, no data was bound, and
        // activation adds the second.
        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("自动绑定holder出错：HotUpdateScripts.Player." + member + expected, Errors[0]);
        Assert.EndsWith("，已跳过", Errors[0]);
        Assert.False(player.BoundData);
    }

    [Fact]
    public void A_component_reference_for_a_missing_member_is_reported_as_missing()
    {
        var obj = new SceneObject("holder");

        ClassBindMgr.DoBind([Bind(obj, Data("Player", Reference("nothing", FieldType.EngineComponent, obj)))]);

        // For a component reference the missing member is noticed while assigning (赋值), not while
        // getting the value (获取值) as for a number field.
        Assert.Equal("自动绑定holder出错：HotUpdateScripts.Player.nothing赋值出错：nothing不存在", Errors[0]);
    }

    [Fact]
    public void A_list_value_for_a_member_that_is_no_list_is_skipped()
    {
        var obj = new SceneObject("holder");
        var field = new ClassField { fieldName = "hp", fieldType = FieldType.PrimitiveTypeList, primitiveTypeList = ["1"] };

        ClassBindMgr.DoBind([Bind(obj, Data("Player", field))]);

        Assert.Equal("自动绑定holder出错：HotUpdateScripts.Player.hp赋值出错：hp不是List或Array，已跳过", Errors[0]);
    }

    [Theory]
    [InlineData("hp", "Object of type 'System.String' cannot be converted to type 'System.Int32'.")]
    [InlineData("Fixed", "Field 'HotUpdateScripts.Player.Fixed' is static readonly and cannot be set.")]
    [InlineData("Secret", "Property 'HotUpdateScripts.Player.Secret' has no setter.")]
    [InlineData("nothing", "'HotUpdateScripts.Player' has no field or property 'nothing'.")]
    public void A_value_that_cannot_be_set_is_reported_and_the_next_field_still_binds(string member, string message)
    {
        var obj = new SceneObject("holder");
        // A String value is passed on as text, so a wrong type or missing member shows up only
        // when it is assigned. In the case hp the same member is written twice: the text fails,
        // then the number 8 succeeds.
        var player = Data("Player", Field(member, FieldType.String, "text"), Field("hp", FieldType.Number, "8"));

        ClassBindMgr.DoBind([Bind(obj, player)]);

        Assert.Equal("自动绑定holder出错：HotUpdateScripts.Player." + member + "赋值出错：" + message + "，已跳过", Errors.First());
        Assert.Equal(8, Member(Carried(player), "hp"));
    }

    [Fact]
    public void Activation_without_any_bound_value_is_reported_and_still_runs()
    {
        var obj = new SceneObject("holder");
        var failing = Data("Recorded", Field("label", FieldType.SceneObject));
        var bare = Data("Recorded");

        ClassBindMgr.DoBind([Bind(obj, failing, bare)]);

        Assert.Equal("自动绑定holder出错：HotUpdateScripts.Recorded没有成功绑定数据，自动激活成功，但可能会抛出空异常！", Errors.Last());
        // Both errors belong to the first entry: the empty reference, then the warning that no
        // data was bound and Awake may hit a null. An entry without fields has nothing to miss and
        // is not reported.
        Assert.Equal(2, Errors.Count);
        Assert.Equal([], Lines.Where(l => l.Level == Lantern.Logging.LogLevel.Exception).Select(l => l.Text));
        Assert.True(((ScriptComponentAdapter.Adaptor)failing.ClrInstance!).Awaked);
        Assert.True(((ScriptComponentAdapter.Adaptor)bare.ClrInstance!).Awaked);
    }

    [Fact]
    public void A_custom_adaptor_carries_its_class_and_the_hot_awake_runs_after_the_values()
    {
        var obj = new SceneObject("holder");
        var data = Data("CustomWithAwake", Field("value", FieldType.Number, "5"));

        ClassBindMgr.DoBind([Bind(obj, data)]);

        var carrier = Assert.IsType<CustomCarrier>(data.ClrInstance);
        Assert.False(carrier.Enabled);
        Assert.Same(Domain, carrier.appdomain);
        var hot = (Component)carrier.instance!;
        Assert.Same(carrier, hot.Carrier);
        Assert.True(data.Added);
        Assert.True(data.Activated);
        // Awake records the value it sees, so the 5 shows that the fields were written before it
        // ran.
        Assert.Equal(["CustomWithAwake.ctor", "CustomWithAwake.Awake:5"], Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_class_that_nothing_can_activate_is_reported_and_marked_activated()
    {
        var obj = new SceneObject("holder");
        var data = Data("CustomNoAwake");

        ClassBindMgr.DoBind([Bind(obj, data)]);

        Assert.Equal(["HotUpdateScripts.CustomNoAwake不包含Awake方法，无法激活，已跳过"], Errors);
        // Activated therefore means that the entry has been dealt with, not that an Awake has run.
        Assert.True(data.Activated);
    }

    [Fact]
    public void A_class_on_a_hot_base_of_a_custom_adaptor_needs_a_generated_adaptor()
    {
        var obj = new SceneObject("holder");
        var data = Data("HotChild");

        ClassBindMgr.DoBind([Bind(obj, data)]);

        // The custom adaptor of the hot base is not used for the derived class: no carrier is
        // added to the object and the entry stays without an instance.
        Assert.Equal(["HotUpdateScripts.HotChild, need to generate adapter"], Errors);
        Assert.Null(data.ClrInstance);
        Assert.DoesNotContain(obj.Components, c => c is CustomCarrier);
    }

    [Fact]
    public void A_custom_adaptor_without_its_fields_is_reported_and_the_other_entries_are_bound()
    {
        var obj = new SceneObject("holder");
        var bind = Bind(obj, Data("Fieldless"), Data("Player"));

        ClassBindMgr.DoBind([bind]);
        Host.Step();

        // The log has to name both the class and the member the carrier lacks, instance. No
        // half-made carrier is left on the object, and the ClassBind is still removed.
        var failure = Assert.Single(Lines, l => l.Level == LogLevel.Exception);
        Assert.Contains("HotUpdateScripts.Fieldless", failure.Text);
        Assert.Contains("'instance'", failure.Text);
        Assert.DoesNotContain(obj.Components, c => c is FieldlessCarrier);
        Assert.Single(Tools.GetHotComponent(obj, "HotUpdateScripts.Player"));
        Assert.True(bind.IsDestroyed);
    }

    [Fact]
    public void A_custom_adaptor_entry_bound_twice_in_one_frame_gets_one_carrier_and_one_construction()
    {
        var obj = new SceneObject("holder");
        var data = Data("CustomWithAwake", Field("value", FieldType.Number, "5"));
        var bind = Bind(obj, data);

        // A second scene loaded in the same frame binds again before the component is gone.
        ClassBindMgr.DoBind([bind]);
        ClassBindMgr.DoBind([bind]);

        Assert.Single(obj.Components.OfType<CustomCarrier>());
        Assert.Equal(["CustomWithAwake.ctor", "CustomWithAwake.Awake:5"], Calls);
    }

    [Fact]
    public void Entries_not_activated_after_binding_are_constructed_and_bound_but_not_awoken()
    {
        var obj = new SceneObject("holder");
        var data = Data("Recorded", Field("label", FieldType.String, "idle"));
        data.activeAfter = false;
        var bind = Bind(obj, data);

        ClassBindMgr.DoBind([bind]);
        // Three frames give an Awake that was merely postponed time to show up in Calls.
        Host.Step(3);

        Assert.True(bind.IsDestroyed);
        Assert.Equal("idle", Member(Carried(data), "label"));
        Assert.False(data.Activated);
        Assert.Empty(Calls);
        Assert.False(obj.Components.OfType<ScriptComponentAdapter.Adaptor>().Single().Awaked);
    }

    [Fact]
    public void The_class_bind_goes_at_the_end_of_the_frame_and_its_adaptors_stay()
    {
        var obj = new SceneObject("holder");
        var bind = Bind(obj, Data("Player"), Data("Plain"));

        ClassBindMgr.DoBind([bind]);
        Assert.False(bind.IsDestroyed);
        Host.Step();

        Assert.True(bind.IsDestroyed);
        Assert.Single(obj.Components.OfType<ScriptComponentAdapter.Adaptor>());
        Assert.Single(obj.Components.OfType<ClassBindNonScriptComponentAdapter.Adaptor>());
    }

    [Fact]
    public void A_second_bind_skips_what_is_done_and_the_manager_skips_components_it_scanned()
    {
        var obj = new SceneObject("holder");
        var data = Data("Plain");
        var bind = Bind(obj, data);
        ClassBindMgr.Instantiate();
        var adaptor = data.ClrInstance;

        // The bind is offered again by four routes before any frame passes: as a list, as a single
        // component, by itself and through the manager. The adaptor and the two calls must stay as
        // the first Instantiate left them.
        ClassBindMgr.DoBind([bind]);
        ClassBindMgr.DoBind(bind);
        bind.BindSelf();
        ClassBindMgr.Instantiate();

        Assert.Same(adaptor, data.ClrInstance);
        Assert.Single(obj.Components.OfType<ClassBindNonScriptComponentAdapter.Adaptor>());
        Assert.Equal(["Plain.ctor", "Plain.Awake"], Calls);
        // The manager's object lives in KeepAliveScene and not in the scene being bound, so it
        // isn't tied to that scene's lifetime.
        var manager = SceneObject.Find("ClassBindMgr");
        Assert.NotNull(manager);
        Assert.Same(Lantern.Scenes.SceneManager.KeepAliveScene, manager!.Scene);
    }

    [Fact]
    public void A_class_bind_added_after_the_scan_is_bound_on_its_own()
    {
        ClassBindMgr.Instantiate();
        var obj = new SceneObject("late");
        var data = Data("Plain");

        // BindSelf completes before it returns: no frame is stepped and the manager isn't called
        // again.
        Bind(obj, data).BindSelf();

        Assert.True(data.Added && data.Activated);
    }
}
