/*
 * Checks how Tools gets from scene objects to the script instances they carry, and back. A script
 * instance is not attached directly: an adaptor component sits on the scene object and holds it,
 * so lookups walk the adaptors and test the held instance against the wanted type. Carry and
 * CarryPlain build the two kinds of adaptor that the tests rely on, and the order in which they
 * are called sets the component order that the expected arrays follow.
 */
using HotBinding.Native;
using Lantern;
using Lantern.Scenes;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Core.DO_NOT_USE;

namespace Varnock.Tests.Core;

public sealed class ToolsSceneObjectTests : HotBindingTest
{
    /// <summary>
    /// Attaches a script instance that is itself a Component. The carrier is set before the adaptor
    /// receives the instance, so the instance can already lead back to its scene object from then
    /// on.
    /// </summary>
    private Component Carry(SceneObject obj, string typeName)
    {
        var adaptor = obj.AddComponent<ScriptComponentAdapter.Adaptor>();
        var hot = (Component)Domain.CreateUninitializedInstance(typeName);
        hot.SetCarrier(adaptor);
        adaptor.SetInstance(hot, Domain);
        return hot;
    }

    /// <summary>
    /// Attaches a script instance through the adaptor for classes that are not script components.
    /// No carrier is set, so the adaptor knows the instance but the instance has no link back to
    /// the scene object.
    /// </summary>
    private object CarryPlain(SceneObject obj, string typeName)
    {
        var adaptor = obj.AddComponent<ClassBindNonScriptComponentAdapter.Adaptor>();
        var hot = Domain.CreateInstance(typeName);
        adaptor.SetInstance(hot, Domain);
        return hot;
    }

    [Fact]
    public void The_scene_object_is_found_behind_objects_components_and_carried_instances()
    {
        var obj = new SceneObject("holder");
        var marker = obj.AddComponent<NativeMarker>();
        var enemy = Carry(obj, "HotUpdateScripts.Enemy");

        Assert.Same(obj, Tools.GetSceneObject(obj));
        Assert.Same(obj, Tools.GetSceneObject(marker));
        Assert.Same(obj, Tools.GetSceneObject(obj.Transform));
        Assert.Same(obj, Tools.GetSceneObject(enemy));
        Assert.Same(obj, Tools.FindGOForHotClass(enemy));
        // The plain instance has no carrier to follow, so the answer is null although an adaptor
        // on obj holds it.
        Assert.Null(Tools.GetSceneObject(CarryPlain(obj, "HotUpdateScripts.Plain")));
        Assert.Null(Tools.GetSceneObject("text"));
        Assert.Null(Tools.GetSceneObject(null));
    }

    [Fact]
    public void Field_values_come_from_the_referenced_object_by_the_fields_type()
    {
        var obj = new SceneObject("holder");
        var marker = obj.AddComponent<NativeMarker>();
        var enemy = Carry(obj, "HotUpdateScripts.Enemy");
        var buddy = CarryPlain(obj, "HotUpdateScripts.Buddy");

        Assert.Same(obj, Tools.GetInstanceFromGO(typeof(SceneObject), obj));
        Assert.Same(obj.Transform, Tools.GetInstanceFromGO(typeof(Transform), obj));
        Assert.Same(obj.Transform, Tools.GetInstanceFromGO(typeof(Transform), marker));
        Assert.Same(marker, Tools.GetInstanceFromGO(typeof(NativeMarker), obj));
        // Asking for a base type is enough: the marker, added before both adaptors, is the one
        // returned.
        Assert.Same(marker, Tools.GetInstanceFromGO(typeof(ScriptComponent), obj));
        Assert.Same(enemy, Tools.GetInstanceFromGO(HotType("HotUpdateScripts.Enemy"), obj));
        Assert.Same(enemy, Tools.GetInstanceFromGO(HotType("HotUpdateScripts.Enemy"), enemy));
        // The search starts from a component, goes to its scene object and matches Buddy by its
        // base type.
        Assert.Same(buddy, Tools.GetInstanceFromGO(HotType("Varnock.Core.VarnockBehaviour"), marker));
        // A type that is not on the object, a reference that leads to no scene object and a null
        // reference all give null, not an exception.
        Assert.Null(Tools.GetInstanceFromGO(HotType("HotUpdateScripts.Player"), obj));
        Assert.Null(Tools.GetInstanceFromGO(typeof(ClassBind), obj));
        Assert.Null(Tools.GetInstanceFromGO(typeof(NativeMarker), "text"));
        Assert.Null(Tools.GetInstanceFromGO(typeof(NativeMarker), null));
    }

    [Fact]
    public void Hot_components_are_the_carried_instances_that_fit_the_type_in_component_order()
    {
        var obj = new SceneObject("holder");
        var first = Carry(obj, "HotUpdateScripts.Enemy");
        obj.AddComponent<NativeMarker>();
        var buddy = CarryPlain(obj, "HotUpdateScripts.Buddy");
        var second = Carry(obj, "HotUpdateScripts.Enemy");
        // This adaptor never receives an instance; the lookups below must pass over it.
        obj.AddComponent<ScriptComponentAdapter.Adaptor>();
        var adaptors = obj.Components.OfType<IAdaptor>().ToArray();
        var enemy = Domain.GetTypeHandle("HotUpdateScripts.Enemy");

        Assert.Equal([first, second], Tools.GetHotComponent(obj, "HotUpdateScripts.Enemy"));
        Assert.Equal([buddy], Tools.GetHotComponent(obj, "Varnock.Core.VarnockBehaviour"));
        Assert.Equal([first, second], Tools.GetHotComponent(obj, enemy));
        Assert.Equal([first, second], Tools.GetHotComponent(adaptors, enemy));
        // The adaptors are Enemy, Buddy, Enemy and the empty one, so skipping two leaves the
        // second Enemy and the empty one, and only the former is returned.
        Assert.Equal([second], Tools.GetHotComponent(adaptors.Skip(2).ToList(), enemy));
        Assert.Empty(Tools.GetHotComponent(obj, "HotUpdateScripts.Missing"));
        Assert.Empty(Tools.GetHotComponent(new SceneObject("bare"), "HotUpdateScripts.Enemy"));
    }

    [Fact]
    public void Hot_components_in_children_include_inactive_descendants()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        // Switching off the child also makes the grandchild inactive in the hierarchy, though its
        // own flag is untouched. Both searches must still reach it, and the root's own components
        // come first.
        child.SetActive(false);
        var own = Carry(root, "HotUpdateScripts.Enemy");
        var deep = Carry(grandchild, "HotUpdateScripts.Enemy");

        Assert.Equal([own, deep], Tools.GetHotComponentInChildren(root, "HotUpdateScripts.Enemy"));
        Assert.Equal([deep], Tools.GetHotComponentInChildren(child, "HotUpdateScripts.Enemy"));
    }

    [Fact]
    public void Destroying_a_hot_component_destroys_its_adaptor_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("holder");
        var doomed = Carry(obj, "HotUpdateScripts.Enemy");
        var kept = Carry(obj, "HotUpdateScripts.Enemy");

        Tools.DestroyHotComponent(obj, doomed);
        // Destruction is deferred: both instances are still found until the frame has been
        // stepped, so code that looks again in the same frame still sees the doomed one.
        Assert.Equal(2, Tools.GetHotComponent(obj, "HotUpdateScripts.Enemy").Length);
        Host.Step();

        Assert.Equal([kept], Tools.GetHotComponent(obj, "HotUpdateScripts.Enemy"));
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void All_adaptors_are_those_on_active_objects_of_the_loaded_scenes()
    {
        var active = new SceneObject("active");
        Carry(active, "HotUpdateScripts.Enemy");
        var inactive = new SceneObject("inactive");
        Carry(inactive, "HotUpdateScripts.Enemy");
        inactive.SetActive(false);
        var kept = new SceneObject("kept");
        Carry(kept, "HotUpdateScripts.Enemy");
        // Keeping an object alive across scene changes must not hide its adaptor from the search,
        // whereas the inactive object is left out.
        SceneObject.KeepAlive(kept);

        var all = Tools.GetAllComponentAdapters();

        Assert.Equal([active, kept], all.Select(a => ((Component)a).SceneObject));
    }

    [Fact]
    public void Components_of_all_kinds_are_collected_from_the_binders_scenes_inactive_ones_included()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        var inRoot = root.AddComponent<NativeMarker>();
        var inChild = child.AddComponent<NativeMarker>();
        var elsewhere = SceneManager.CreateScene("elsewhere");
        // New objects go into the active scene, so "other" lands in the second scene. The first
        // scene is made active again before searching, and the marker in the second must not
        // appear.
        SceneManager.SetActiveScene(elsewhere);
        new SceneObject("other").AddComponent<NativeMarker>();
        SceneManager.SetActiveScene(root.Scene);

        Assert.Equal([inRoot, inChild], Tools.FindObjectsOfTypeAll<NativeMarker>());
        // The result has to be the same with and without a ClassBindMgr instance, so the search
        // cannot depend on one having been created.
        ClassBindMgr.Instantiate();
        Assert.Equal([inRoot, inChild], Tools.FindObjectsOfTypeAll<NativeMarker>());
    }
}
