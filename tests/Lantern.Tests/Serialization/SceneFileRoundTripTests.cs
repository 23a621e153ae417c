/*
 * Checks that scene objects written to JSON by SceneFileWriter come back unchanged through
 * SceneFile. The round-trip tests build a small tree, write it, parse the text, build a copy and
 * compare it with the values set on the source. MakeTree supplies the tree shared by three of the
 * tests, and _assets resolves the asset paths held in the text. Writing the copy again and
 * comparing both texts catches differences that the single assertions leave out. The base class
 * records log lines, so AssertNoProblems also fails a build that merely warned.
 */
using System.Numerics;
using System.Text.Json;
using Lantern.Assets;
using Lantern.Scenes;
using Lantern.Serialization;

namespace Lantern.Tests.Serialization;

public class SceneFileRoundTripTests : SceneFileTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so assets added by one test are not
    /// found by another. Builds that must restore asset references need this provider passed in,
    /// because FindAsset then returns the very object that was added and Assert.Same can hold.
    /// </summary>
    private readonly TestAssets _assets = new();

    /// <summary>
    /// Builds Root with an Everything and a Plain, and Child with a second Everything. Values sit
    /// at type limits or need escaping, so a lossy conversion shows up. Two things are left unset
    /// on purpose of later assertions: first.Nothing is expected to be null, and second.Stats is
    /// expected to keep its starting Hp of 10. Changing either breaks the tests that use this tree.
    /// </summary>
    private (SceneObject Root, Everything First, Everything Second) MakeTree()
    {
        var text = _assets.Add("Assets/Data/剑.json", new TextAsset("剑", "{}"));
        var root = new SceneObject("Root") { Layer = 5 };
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var first = root.AddComponent<Everything>();
        var second = child.AddComponent<Everything>();
        root.AddComponent<Plain>().Value = 9;
        first.I = -7;
        first.L = long.MinValue;
        first.B = 255;
        first.U = uint.MaxValue;
        first.Big = ulong.MaxValue;
        first.F = 0.1f;
        first.D = 1.0 / 3.0;
        first.M = 12345.6789m;
        first.S = "Hello \"世界\"\n<color=#ff0000>tab\t</color>";
        first.C = '剑';
        first.Flag = true;
        first.Mood = Mood.Angry;
        first.Marks = Marks.Red | Marks.Blue;
        first.V2 = new Vector2(1.5f, -2);
        // MaxValue and Epsilon are the largest and the smallest positive float; their shortest
        // exact texts are 3.4028235E+38 and 1E-45, which the format test looks for.
        first.V3 = new Vector3(float.MaxValue, float.Epsilon, -0.3f);
        first.V4 = new Vector4(1, 2, 3, float.NaN);
        first.Q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        first.M4 = Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(4, 5, 6);
        first.Col = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        first.R = new Rect(1, 2, 30, 40);
        // Bits 0, 5 and 31 give 1 + 32 + 0x80000000 = 0x80000021. Bit 31 is the sign bit of an
        // int, so the saved number is -2147483648 + 33 = -2147483615.
        first.Mask = LayerMask.Of(0, 5, 31);
        first.Maybe = 3;
        first.Kind = typeof(Stats);
        first.Ints = [1, 2, 3];
        first.Floats = [float.PositiveInfinity, float.NegativeInfinity, 1e-30f];
        first.Path = [Vector3.One, Vector3.UnitY];
        first.Stats = new Stats { Hp = 99, Speed = 2.5f, Names = ["a", "b"], Inner = new Stats { Hp = 1 } };
        // This value and the second entry of Records must come back as BossStats, so the text has
        // to carry the type name beside the fields.
        first.Polymorphic = new BossStats { Hp = 500, Rage = 3 };
        first.Cell = new Cell { X = 4, Y = -4 };
        first.Records = [new Stats { Hp = 5 }, new BossStats { Rage = 1 }];
        first.RecordArray = [null, new Stats { Hp = 6 }];
        // Root comes before Child in the file, so this reference, like the two after it, points at
        // something listed later. Together with second.Peer below it also forms a cycle, which a
        // reader can restore only if the objects exist before their references are filled in.
        first.Other = child;
        first.OtherTransform = child.Transform;
        first.Peer = second;
        first.Anything = root.GetComponent<Plain>();
        first.Text = text;
        first.Secret = "hidden";
        second.Peer = first;
        second.Anything = text;
        second.Enabled = false;
        return (root, first, second);
    }

    [Fact]
    public void Every_field_kind_and_reference_survives_a_write_and_a_read()
    {
        var (root, _, _) = MakeTree();
        var json = SceneFileWriter.Write(root);
        // Must stay after the Write call: the active switch is part of the saved state, so
        // switching off earlier would put an inactive root into the text.
        root.SetActive(false);

        var copy = SceneFile.Parse(json, "Assets/Prefabs/Tree.prefab").Instantiate(null, _assets)!;

        AssertNoProblems();
        var first = copy.GetComponent<Everything>()!;
        var child = copy.Transform.GetChild(0).SceneObject;
        var second = child.GetComponent<Everything>()!;
        Assert.Equal((-7, long.MinValue, (byte)255, uint.MaxValue, ulong.MaxValue), (first.I, first.L, first.B, first.U, first.Big));
        Assert.Equal((0.1f, 1.0 / 3.0, 12345.6789m), (first.F, first.D, first.M));
        Assert.Equal("Hello \"世界\"\n<color=#ff0000>tab\t</color>", first.S);
        Assert.Equal(('剑', true, Mood.Angry, Marks.Red | Marks.Blue), (first.C, first.Flag, first.Mood, first.Marks));
        Assert.Equal(new Vector2(1.5f, -2), first.V2);
        Assert.Equal(new Vector3(float.MaxValue, float.Epsilon, -0.3f), first.V3);
        // NaN is not equal to itself under ==, so it is tested with IsNaN. The other three parts
        // of V4 are covered by the text comparison at the end.
        Assert.True(float.IsNaN(first.V4.W));
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f), first.Q);
        Assert.Equal(Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(4, 5, 6), first.M4);
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 0.4f), new Rect(1, 2, 30, 40)), (first.Col, first.R));
        // The literal 0x80000021 does not fit in an int, so unchecked is needed to keep its bits
        // and get the negative value.
        Assert.Equal(new LayerMask(unchecked((int)0x80000021)), first.Mask);
        Assert.Contains("\"Mask\": -2147483615", json);
        Assert.Equal((3, (int?)null, typeof(Stats)), (first.Maybe, first.Nothing, first.Kind));
        Assert.Equal([1, 2, 3], first.Ints);
        Assert.Equal([float.PositiveInfinity, float.NegativeInfinity, 1e-30f], first.Floats);
        Assert.Equal([Vector3.One, Vector3.UnitY], first.Path);
        Assert.Equal((99, 2.5f, 1), (first.Stats.Hp, first.Stats.Speed, first.Stats.Inner!.Hp));
        Assert.Equal(["a", "b"], first.Stats.Names);
        Assert.Equal(3, Assert.IsType<BossStats>(first.Polymorphic).Rage);
        Assert.Equal((4, -4), (first.Cell.X, first.Cell.Y));
        Assert.Equal(5, first.Records[0].Hp);
        Assert.Equal(1, Assert.IsType<BossStats>(first.Records[1]).Rage);
        Assert.Null(first.RecordArray[0]);
        Assert.Equal(6, first.RecordArray[1]!.Hp);
        Assert.Equal("hidden", first.Secret);

        // Same rather than Equal: each reference has to lead to the object inside the copy. A
        // reference still pointing into the source tree would hold equal values and yet be wrong.
        Assert.Same(child, first.Other);
        Assert.Same(child.Transform, first.OtherTransform);
        Assert.Same(second, first.Peer);
        Assert.Same(first, second.Peer);
        Assert.Same(copy.GetComponent<Plain>(), first.Anything);
        Assert.Equal(9, copy.GetComponent<Plain>()!.Value);
        // Assets are shared, not copied: the path in the text is looked up in the provider, so
        // both components end up with the one TextAsset that MakeTree added.
        Assert.Same(_assets.FindAsset("Assets/Data/剑.json", typeof(TextAsset)), first.Text);
        Assert.Same(first.Text, second.Anything);
        Assert.False(second.Enabled);
        Assert.Equal(5, copy.Layer);

        // A second write must give the same text, which also proves that ids, order and number
        // formatting do not depend on which tree is written.
        Assert.Equal(json, SceneFileWriter.Write(copy));
    }

    /// <summary>
    /// Pins the text format itself. The round trip alone would still pass if writer and reader
    /// changed together, while files saved earlier would no longer load.
    /// </summary>
    [Fact]
    public void The_file_is_readable_json_with_compact_vectors_unescaped_text_and_no_unsupported_fields()
    {
        var (root, _, _) = MakeTree();
        var json = SceneFileWriter.Write(root);

        Assert.Contains("\"V3\": [3.4028235E+38, 1E-45, -0.3]", json);
        // Ids count from 1 in the order the objects are written, so Root is 1 and Child is 2. A
        // component is addressed by its object's id plus its type name, as the next assertion
        // shows.
        Assert.Contains("\"Other\": {\"ref\": 2}", json);
        Assert.Contains("\"OtherTransform\": {\"ref\": 2, \"component\": \"Lantern.Transform\"}", json);
        Assert.Contains("\"Text\": {\"asset\": \"Assets/Data/剑.json\"}", json);
        Assert.Contains("\"Mood\": \"Angry\"", json);
        Assert.Contains("\"$type\": \"Lantern.Tests.Serialization.BossStats\"", json);
        // The value set through Secret is saved under the name _secret.
        Assert.Contains("\"_secret\": \"hidden\"", json);
        Assert.DoesNotContain("Unsupported", json);
        Assert.DoesNotContain("HpAtAwake", json);
        using var document = JsonDocument.Parse(json);
        var objects = document.RootElement.GetProperty("objects");
        Assert.Equal(2, objects.GetArrayLength());
        // The hierarchy is stored as the parent's id on the child. Root has no parent entry at
        // all, rather than a null one.
        Assert.Equal(1, objects[1].GetProperty("parent").GetInt32());
        Assert.False(objects[0].TryGetProperty("parent", out _));
    }

    /// <summary>
    /// Saves a whole scene rather than one object, so it goes through BuildInto, which fills a
    /// given scene and returns its roots. Roots come back in creation order: roots[0] is Holder and
    /// roots[1] is Target.
    /// </summary>
    [Fact]
    public void Bind_records_keep_every_kind_of_value_inside_lists_of_records()
    {
        var icon = _assets.Add("Assets/UI/Icon.png", new TextAsset("Icon", "png"));
        var holder = new SceneObject("Holder");
        var target = new SceneObject("Target");
        // Two components of one type on one object, so the type name alone cannot tell them apart.
        // The field named second points at the later one and must come back as index 1.
        var firstPlain = target.AddComponent<Plain>();
        var secondPlain = target.AddComponent<Plain>();
        var binder = holder.AddComponent<Binder>();
        var fields = new BindFieldList
        {
            new() { fieldName = "speed", fieldType = BindKind.Number, value = "2.5" },
            new() { fieldName = "target", fieldType = BindKind.SceneObject, sceneObject = target },
            new() { fieldName = "second", fieldType = BindKind.EngineComponent, sceneObject = secondPlain },
            new() { fieldName = "icon", fieldType = BindKind.HotUpdateResource, path = "Assets/UI/Icon.png", sceneObject = icon },
            new()
            {
                fieldName = "all", fieldType = BindKind.EngineObjectTypeList, primitiveTypeList = ["1", "二"],
                engineObjectTypeList = [target, firstPlain, icon, holder.Transform],
                color = Color.Yellow, v2 = Vector2.One, v3 = Vector3.UnitZ, v4 = Vector4.UnitW, q = Quaternion.Identity,
                m4 = Matrix4x4.Identity, r = new Rect(0, 0, 1, 1), lm = new LayerBits { value = 1 << 5 },
            },
        };
        // Player leaves classNamespace and activeAfter at their starting values, which are
        // expected as "HotUpdateScripts" and true. Added is set to true here but expected to be
        // false in the copy, so it must not be saved.
        binder.scriptsToBind = [new BindClass { className = "Player", fields = fields, Added = true }, new BindClass { classNamespace = "", className = "Global" }];
        var scene = SceneManager.ActiveScene;
        var json = SceneFileWriter.Write(scene);

        var copyScene = SceneManager.CreateScene("Copy");
        var roots = SceneFile.Parse(json, "Assets/Scenes/Bind.scene").BuildInto(copyScene, _assets);

        AssertNoProblems();
        var copyTarget = roots[1];
        var copy = roots[0].GetComponent<Binder>()!.scriptsToBind;
        Assert.Equal(("HotUpdateScripts", "Player", true, false), (copy[0].classNamespace, copy[0].className, copy[0].activeAfter, copy[0].Added));
        Assert.Equal(("", "Global"), (copy[1].classNamespace, copy[1].className));
        var f = copy[0].fields;
        // The list must come back as BindFieldList itself; IsType refuses a plain List as well as
        // a derived type.
        Assert.IsType<BindFieldList>(f);
        Assert.Equal(["speed", "target", "second", "icon", "all"], f.Select(x => x.fieldName));
        Assert.Equal(("2.5", BindKind.Number), (f[0].value, f[0].fieldType));
        Assert.Same(copyTarget, f[1].sceneObject);
        Assert.Same(copyTarget.GetComponents<Plain>()[1], f[2].sceneObject);
        Assert.Same(icon, f[3].sceneObject);
        Assert.Equal("Assets/UI/Icon.png", f[3].path);
        Assert.Equal(["1", "二"], f[4].primitiveTypeList);
        Assert.Equal<EngineObject>([copyTarget, copyTarget.GetComponents<Plain>()[0], icon, roots[0].Transform], f[4].engineObjectTypeList);
        Assert.Equal((Color.Yellow, Vector2.One, Vector3.UnitZ, Vector4.UnitW), (f[4].color, f[4].v2, f[4].v3, f[4].v4));
        Assert.Equal((Quaternion.Identity, Matrix4x4.Identity, new Rect(0, 0, 1, 1), 1 << 5), (f[4].q, f[4].m4, f[4].r, f[4].lm.value));
        // The scene's name is part of the text, and the copy was created as "Copy", so the name is
        // evened out before the rest is compared.
        Assert.Equal(json.Replace("\"Untitled\"", "\"Copy\""), SceneFileWriter.Write(copyScene).Replace("\"Untitled\"", "\"Copy\""));
    }

    [Fact]
    public void Placement_hierarchy_order_active_switches_layers_and_a_transform_subtype_survive()
    {
        var root = new SceneObject("Panel");
        // The added BoxTransform becomes the object's Transform, so the children below are
        // attached to it and the copy is expected to have one as well.
        var box = root.AddComponent<BoxTransform>();
        box.LocalPosition = new Vector3(1, 2, 3);
        box.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        box.LocalScale = new Vector3(2, 2, 1);
        box.Size = new Vector2(3, 4);
        // The names are deliberately not in alphabetical order, so sorting the children would be
        // noticed. Each child's x is its letter's character code: C is 67, A is 65 and B is 66.
        foreach (var name in new[] { "C", "A", "B" })
        {
            var child = new SceneObject(name) { Layer = 3 };
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(name[0], 0, 0);
        }
        root.Transform.GetChild(1).SceneObject.SetActive(false);
        var grandchild = new SceneObject("Deep");
        grandchild.Transform.SetParent(root.Transform.GetChild(2), false);
        var json = SceneFileWriter.Write(root);

        var copy = Build(json)!;

        var copyBox = Assert.IsType<BoxTransform>(copy.Transform);
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(3, 4), new Vector3(2, 2, 1)), (copyBox.LocalPosition, copyBox.Size, copyBox.LocalScale));
        Assert.Equal(box.LocalRotation, copyBox.LocalRotation);
        // The load callback must run once, and only after the fields are filled: it saw an area of
        // 3 * 4 = 12, taken from the saved Size.
        Assert.Equal((1, 12f), (copyBox.LoadedCalls, copyBox.AreaAtLoad));
        Assert.Equal(["C", "A", "B"], copy.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal([true, false, true], copy.Transform.Children.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal(new Vector3('A', 0, 0), copy.Transform.GetChild(1).LocalPosition);
        Assert.Equal(3, copy.Transform.GetChild(2).SceneObject.Layer);
        Assert.Equal("Panel/B/Deep", copy.Transform.Find("B/Deep")!.GetPath());
        Assert.Equal(json, SceneFileWriter.Write(copy));
    }

    [Fact]
    public void A_prefab_is_built_inactive_so_Awake_sees_its_values_and_each_instance_has_its_own_objects()
    {
        var (root, _, _) = MakeTree();
        var file = SceneFile.Parse(SceneFileWriter.Write(root), "Assets/Prefabs/Tree.prefab");
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var one = file.Instantiate(parent.Transform, _assets)!;
        var two = file.Instantiate(parent.Transform, _assets)!;

        var a = one.GetComponent<Everything>()!;
        // HpAtAwake is not in the saved text, so 99 can only come from the copy's own Awake, run
        // after Stats and Peer were filled in.
        Assert.Equal((99, true), (a.HpAtAwake, a.PeerSetAtAwake));
        Assert.Same(parent.Transform, one.Transform.Parent);
        // The root's saved position is kept as local to the new parent: 10 + 0 gives a world x of
        // 10.
        Assert.Equal(new Vector3(10, 0, 0), one.Transform.Position);
        Assert.NotSame(a.Peer, two.GetComponent<Everything>()!.Peer);
        Assert.Same(one.Transform.GetChild(0).SceneObject, a.Other);
        // Child's component was saved with Enabled false, yet its Awake ran and saw the starting
        // Hp of 10.
        Assert.Equal(10, one.Transform.GetChild(0).SceneObject.GetComponent<Everything>()!.HpAtAwake);

        // Under an inactive parent Awake has to wait, so HpAtAwake stays at -1 until the parent is
        // switched on. The values were filled in long before, so the late Awake still sees 99.
        parent.SetActive(false);
        var asleep = file.Instantiate(parent.Transform, _assets)!;
        Assert.Equal(-1, asleep.GetComponent<Everything>()!.HpAtAwake);
        parent.SetActive(true);
        Assert.Equal(99, asleep.GetComponent<Everything>()!.HpAtAwake);
    }

    [Fact]
    public void A_prefab_asset_is_parsed_once_and_instantiated_from_its_json()
    {
        var prefab = new PrefabAsset("Coin", File("{\"id\": 1, \"name\": \"Coin\", \"components\": [{\"type\": \"Lantern.Tests.Serialization.Plain\", \"fields\": {\"Value\": 4}}]}"));

        // Of keeps one parsed file per prefab asset, so asking again must return the same object
        // instead of parsing the JSON anew.
        var file = SceneFile.Of(prefab);

        Assert.Same(file, SceneFile.Of(prefab));
        Assert.Equal(4, file.Instantiate()!.GetComponent<Plain>()!.Value);
        AssertNoProblems();
    }
}
