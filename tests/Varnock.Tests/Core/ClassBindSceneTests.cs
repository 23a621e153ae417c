/*
 * Checks that binding data survives a scene file and that scenes loaded from such files get their
 * hot classes bound. Authored builds a holder whose two children are the targets of its
 * references; the first two tests write it to JSON, destroy it and work on what is read back. The
 * binding tests then go through ClassBindMgr, which either follows scene loads or is handed a
 * ClassBind directly, and inspect the hot instances through helpers of the base class. The asset
 * loader and the build list are static state, so Dispose puts them back.
 */
using System.Numerics;
using HotBinding.Native;
using Lantern;
using Lantern.Assets;
using Lantern.Scenes;
using Lantern.Serialization;
using Varnock.Core;
using static Varnock.Tests.Core.ClassBindFixture;
using Color = Lantern.Color;
using Rect = Lantern.Rect;

namespace Varnock.Tests.Core;

public sealed class ClassBindSceneTests : HotBindingTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this holds the loader as it was
    /// before the test body replaced it.
    /// </summary>
    private readonly Func<string, Type?, Asset?> _loadAsset = ClassFieldBinder.LoadAsset;

    public override void Dispose()
    {
        // LoadAsset is static: a stub left in place would answer the asset requests of later
        // tests.
        ClassFieldBinder.LoadAsset = _loadAsset;
        SceneManager.SetBuildList([]);
        base.Dispose();
    }

    /// <summary>An object "holder" with a child "target" (with a marker) and "foe", and a binding of every field kind.</summary>
    private static SceneObject Authored()
    {
        var holder = new SceneObject("holder");
        var target = new SceneObject("target");
        target.Transform.SetParent(holder.Transform);
        var marker = target.AddComponent<NativeMarker>();
        var foe = new SceneObject("foe");
        foe.Transform.SetParent(holder.Transform);
        Bind(foe, Data("Enemy", Field("power", FieldType.Number, "9")));
        // Eighteen fields follow, two of which share the name mask and differ in kind. The enemy
        // reference points at the object foe, not at a component, because the Enemy instance
        // exists only after binding. The list of objects holds a null to show that gaps keep their
        // place.
        var player = Data("Player",
            Field("hp", FieldType.Number, "42"),
            Field("title", FieldType.String, "hero \"one\""),
            Field("alive", FieldType.Bool, "true"),
            Reference("target", FieldType.SceneObject, target),
            Reference("marker", FieldType.EngineComponent, marker),
            Reference("enemy", FieldType.EngineComponent, foe),
            new ClassField { fieldName = "icon", fieldType = FieldType.HotUpdateResource, path = "Assets/icon.png" },
            Field("mask", FieldType.NotSupported),
            new ClassField { fieldName = "numbers", fieldType = FieldType.PrimitiveTypeList, primitiveTypeList = ["1", "2", "3"] },
            new ClassField { fieldName = "objects", fieldType = FieldType.EngineObjectTypeList, engineObjectTypeList = [target, null, marker] },
            new ClassField { fieldName = "tint", fieldType = FieldType.Color, color = new Color(0.1f, 0.2f, 0.3f, 0.4f) },
            new ClassField { fieldName = "v2", fieldType = FieldType.Vector2, v2 = new Vector2(1, 2) },
            new ClassField { fieldName = "v3", fieldType = FieldType.Vector3, v3 = new Vector3(1, 2, 3) },
            new ClassField { fieldName = "v4", fieldType = FieldType.Vector4, v4 = new Vector4(1, 2, 3, 4) },
            new ClassField { fieldName = "rotation", fieldType = FieldType.Quaternion, q = new Quaternion(0, 0, 0.6f, 0.8f) },
            new ClassField { fieldName = "matrix", fieldType = FieldType.Matrix4x4, m4 = new Matrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16) },
            new ClassField { fieldName = "area", fieldType = FieldType.Rect, r = new Rect(1, 2, 30, 40) },
            new ClassField { fieldName = "mask", fieldType = FieldType.LayerMask, lm = 0b1010 });
        // The default is true, so false shows that the flag is really stored; it also means that
        // Player is not awoken when the scene is bound.
        player.activeAfter = false;
        Bind(holder, player, new ClassData { classNamespace = "", className = "GlobalThing" });
        return holder;
    }

    [Fact]
    public void Binding_data_of_every_field_kind_round_trips_through_a_scene_file()
    {
        var authored = Authored();
        var json = SceneFileWriter.Write(authored);
        EngineObject.DestroyImmediate(authored);

        var copy = SceneFile.Parse(json, "Assets/Scenes/Bound.scene").Instantiate()!;

        Assert.Contains("\"ref\"", json);
        Assert.Contains("\"component\"", json);
        var target = copy.Transform.Find("target")!.SceneObject;
        var marker = target.GetComponent<NativeMarker>();
        var foe = copy.Transform.Find("foe")!.SceneObject;
        var bind = copy.GetComponent<ClassBind>()!;
        Assert.Equal(["Player", "GlobalThing"], bind.scriptsToBind.Select(d => d.className));
        Assert.Equal(["HotUpdateScripts", ""], bind.scriptsToBind.Select(d => d.classNamespace));
        var data = bind.scriptsToBind[0];
        Assert.False(data.activeAfter);
        // Keyed by name and kind, as ToDictionary would throw on the second mask if the name alone
        // were the key.
        var fields = data.fields.ToDictionary(f => (f.fieldName, f.fieldType));
        Assert.Equal(18, data.fields.Count);
        Assert.Equal("42", fields[("hp", FieldType.Number)].value);
        Assert.Equal("hero \"one\"", fields[("title", FieldType.String)].value);
        Assert.Equal("true", fields[("alive", FieldType.Bool)].value);
        Assert.Same(target, fields[("target", FieldType.SceneObject)].sceneObject);
        Assert.Same(marker, fields[("marker", FieldType.EngineComponent)].sceneObject);
        Assert.Same(foe, fields[("enemy", FieldType.EngineComponent)].sceneObject);
        Assert.Equal("Assets/icon.png", fields[("icon", FieldType.HotUpdateResource)].path);
        Assert.Equal(["1", "2", "3"], fields[("numbers", FieldType.PrimitiveTypeList)].primitiveTypeList);
        Assert.Equal(new EngineObject?[] { target, null, marker }, fields[("objects", FieldType.EngineObjectTypeList)].engineObjectTypeList);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), fields[("tint", FieldType.Color)].color);
        Assert.Equal(new Vector2(1, 2), fields[("v2", FieldType.Vector2)].v2);
        Assert.Equal(new Vector3(1, 2, 3), fields[("v3", FieldType.Vector3)].v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), fields[("v4", FieldType.Vector4)].v4);
        Assert.Equal(new Quaternion(0, 0, 0.6f, 0.8f), fields[("rotation", FieldType.Quaternion)].q);
        Assert.Equal(new Matrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16), fields[("matrix", FieldType.Matrix4x4)].m4);
        Assert.Equal(new Rect(1, 2, 30, 40), fields[("area", FieldType.Rect)].r);
        Assert.Equal(new LayerMask(0b1010), fields[("mask", FieldType.LayerMask)].lm);
        // Writing the copy again has to give the same text, which also covers data without a value
        // assertion of its own, such as the NotSupported field.
        Assert.Equal(SceneFileWriter.Write(copy), json);
    }

    [Fact]
    public void A_loaded_scene_is_bound_from_its_file()
    {
        const string path = "Assets/Scenes/Bound.scene";
        var authored = Authored();
        var json = SceneFileWriter.Write(authored);
        // The authored holder sits in the active scene, so leaving it there would give the manager
        // a second set of bindings to find.
        EngineObject.DestroyImmediate(authored);
        SceneManager.SetBuildList([BuildScene.FromText(path, json)]);
        var texture = new Texture("icon", 8, 4, new byte[8 * 4 * 4]);
        ClassFieldBinder.LoadAsset = (p, _) => p == "Assets/icon.png" ? texture : null;
        // The manager is created before the scene is loaded, so the bindings are reached by
        // following the load and not by its first scan.
        ClassBindMgr.Instantiate();

        var scene = SceneManager.LoadScene(path, LoadSceneMode.Additive)!;
        // One frame must pass, since a used ClassBind is removed only at the end of the frame; the
        // last assertion depends on it.
        Host.Step();

        Assert.Equal(scene, ClassBindMgr.LoadedScenes![^1]);
        var holder = scene.RootObjects.Single();
        var player = Tools.GetHotComponent(holder, "HotUpdateScripts.Player").Single();
        var foe = holder.Transform.Find("foe")!.SceneObject;
        var target = holder.Transform.Find("target")!.SceneObject;
        Assert.Empty(Errors);
        Assert.Equal(42, Member(player, "hp"));
        Assert.Equal(true, Member(player, "alive"));
        Assert.Same(target, Member(player, "target"));
        Assert.Same(target.GetComponent<NativeMarker>(), Member(player, "marker"));
        // The file refers to the object foe, but the member receives the hot Enemy instance that
        // foe's own ClassBind produced.
        Assert.Same(Tools.GetHotComponent(foe, "HotUpdateScripts.Enemy").Single(), Member(player, "enemy"));
        Assert.Equal(9, Member(Member(player, "enemy")!, "power"));
        Assert.Equal(new List<int> { 1, 2, 3 }, Member(player, "numbers"));
        Assert.Equal(new Matrix4x4(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16), Member(player, "matrix"));
        // The loader returned a Texture, while the member receives a Sprite made from it: the
        // whole 8 by 4 area, pivot at the centre, 100 pixels per unit.
        var icon = Assert.IsType<Sprite>(Member(player, "icon"));
        Assert.Same(texture, icon.Texture);
        Assert.Equal((new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f), 100f), (icon.Rect, icon.Pivot, icon.PixelsPerUnit));
        Assert.Single(Tools.GetHotComponent(holder, "GlobalThing"));
        Assert.Null(holder.GetComponent<ClassBind>());
    }

    [Fact]
    public void Resources_other_than_textures_for_sprites_are_written_as_loaded()
    {
        var notes = new TextAsset("notes", "hello");
        var requested = new List<string>();
        ClassFieldBinder.LoadAsset = (p, _) =>
        {
            requested.Add(p);
            return p == "Assets/notes.txt" ? notes : null;
        };
        var obj = new SceneObject("holder");
        // The first field has no path and keeps its location in value, so the request list below
        // shows that value is used when path is null. The second asks for an asset that the stub
        // doesn't have.
        var player = Data("Player",
            new ClassField { fieldName = "notes", fieldType = FieldType.HotUpdateResource, path = null, value = "Assets/notes.txt" },
            new ClassField { fieldName = "icon", fieldType = FieldType.HotUpdateResource, path = "Assets/missing.png" });

        ClassBindMgr.DoBind([Bind(obj, player)]);

        Assert.Equal(["Assets/notes.txt", "Assets/missing.png"], requested);
        Assert.Same(notes, Member(((Lantern.Scripting.IAdaptor)player.ClrInstance!).HotInstance!, "notes"));
        // A resource that fails to load leaves null in the member and logs no error, unlike an
        // empty object reference.
        Assert.Null(Member(((Lantern.Scripting.IAdaptor)player.ClrInstance!).HotInstance!, "icon"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Scenes_are_followed_in_load_order_and_a_scene_loaded_again_is_bound_once()
    {
        const string start = "Assets/Scenes/Start.scene";
        const string hud = "Assets/Scenes/Hud.scene";
        var starter = new SceneObject("starter");
        starter.AddComponent<InstantiateBinderOnAwake>();
        Bind(new SceneObject("plain"), Data("Plain"));
        // The whole active scene is written, starter before plain, because the order of waking on
        // load is what this test relies on.
        var startJson = SceneFileWriter.Write(SceneManager.ActiveScene);
        Engine.Reset();
        LifeCycleMgr.Initialize();
        var hudObject = new SceneObject("hud");
        Bind(hudObject, Data("Buddy"));
        var hudJson = SceneFileWriter.Write(hudObject);
        Engine.Reset();
        LifeCycleMgr.Initialize();
        SceneManager.SetBuildList([BuildScene.FromText(start, startJson), BuildScene.FromText(hud, hudJson)]);

        // The binder is made while the scene's first object wakes; the later object is not active yet,
        // so its adaptor waits for it.
        var startScene = SceneManager.LoadScene(start)!;
        // Awake of Plain may arrive in a later frame, so frames are run until both calls are
        // recorded, with 5000 as the limit.
        Assert.True(Host.RunUntil(() => Calls.Count == 2, maxFrames: 5000, sleepMs: 2));
        Assert.Equal([startScene], ClassBindMgr.LoadedScenes);
        Assert.Equal(["Plain.ctor", "Plain.Awake"], Calls);

        var hudScene = SceneManager.LoadScene(hud, LoadSceneMode.Additive)!;
        Host.Step();
        Assert.Equal([startScene, hudScene], ClassBindMgr.LoadedScenes);
        // Only the first four calls are compared, as the frame just stepped may add more after
        // Buddy.Check.
        Assert.Equal(["Plain.ctor", "Plain.Awake", "Buddy.Awake", "Buddy.Check"], Calls.Take(4));

        SceneManager.UnloadScene(hudScene);
        Host.Step();
        Assert.Equal([startScene], ClassBindMgr.LoadedScenes);
        // Plain's scene stayed open while the other came and went, and its class was still
        // constructed only once.
        Assert.Single(Calls, c => c == "Plain.ctor");
        Assert.Single(Calls, c => c == "Buddy.Awake");
    }
}
