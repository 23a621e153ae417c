/*
 * Feeds SceneFile damaged or unusual JSON and checks what is logged and what still loads. Most
 * faults sit in one object, placed before a healthy Survivor that must load regardless; faults of
 * the whole file, such as broken JSON or too deep nesting, must yield no objects at all. Parse
 * turns text into a file object, and BuildInto or Instantiate then creates the scene objects, so
 * some problems appear only in the second stage. The messages are compared by fragments, which
 * ties these tests to the wording of the log.
 */
using Lantern.Serialization;

namespace Lantern.Tests.Serialization;

public class SceneFileBadInputTests : SceneFileTest
{
    private const string File_ = "Assets/Scenes/Broken.scene";
    /// <summary>
    /// Has the same name as the fixture class. In expressions it means this text, while in a type
    /// argument such as GetComponent&lt;Everything&gt; the compiler still finds the class.
    /// </summary>
    private const string Everything = "Lantern.Tests.Serialization.Everything";

    /// <summary>An object that must load whatever is wrong beside it.</summary>
    private const string Survivor = "{\"id\": 50, \"name\": \"Survivor\", \"components\": [{\"type\": \"Lantern.Tests.Serialization.Plain\", \"fields\": {\"Value\": 7}}]}";

    /// <summary>
    /// Wraps field text into an object with id 1 and one Everything component. The doubled braces
    /// are literal ones in an interpolated string, so passing "I": 2.5 gives "fields": {"I": 2.5}.
    /// </summary>
    private static string Object(string fields, string extra = "") =>
        $"{{\"id\": 1, \"name\": \"Hero\"{extra}, \"components\": [{{\"type\": \"{Everything}\", \"fields\": {{{fields}}}}}]}}";

    /// <summary>
    /// Each row holds a label, the JSON of the bad object and the fragments to find in the log. The
    /// labels are more than text: the test compares some of them to run extra checks, so renaming a
    /// row there silently drops its check. Id 50 belongs to Survivor, which is why the rows about
    /// wrong references point at it, and why the duplicate id row sees Survivor reported, as the
    /// later of the two.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "unknown component type", "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"Game.Missing\"}, {\"type\": \"" + Everything + "\", \"fields\": {\"I\": 3}}]}",
            ["object 'Hero' (id 1)", "component 'Game.Missing'", "unknown component type"] },
        { "not a component", "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"Lantern.Tests.Serialization.Stats\"}, {\"type\": \"" + Everything + "\", \"fields\": {\"I\": 3}}]}",
            ["object 'Hero' (id 1)", "component 'Lantern.Tests.Serialization.Stats'", "cannot be added"] },
        { "text for a number", Object("\"I\": \"fast\", \"S\": \"kept\""), ["object 'Hero' (id 1)", $"component '{Everything}'", "field 'I'", "expected a number, found \"fast\""] },
        { "fraction for an integer", Object("\"I\": 2.5"), ["field 'I'", "expected a 32-bit integer, found 2.5"] },
        { "byte out of range", Object("\"B\": 256"), ["field 'B'", "an integer from 0 to 255"] },
        { "unknown enum name", Object("\"Mood\": \"Sleepy\""), ["field 'Mood'", "expected a name of Mood"] },
        { "short vector", Object("\"V3\": [1, 2]"), ["field 'V3'", "an array of 3 numbers (Vector3)"] },
        { "layer mask that is not an integer", Object("\"Mask\": [5]"), ["field 'Mask'", "expected a layer mask (a 32-bit integer), found an array"] },
        { "bad array element", Object("\"Ints\": [1, \"two\", 3]"), ["field 'Ints[1]'", "expected a number"] },
        { "bad nested record field", Object("\"Stats\": {\"Hp\": true, \"Inner\": {\"Speed\": \"x\"}}"), ["field 'Stats.Hp'", "field 'Stats.Inner.Speed'"] },
        { "record element of a list", Object("\"Records\": [{\"Hp\": 1}, {\"Hp\": null}]"), ["field 'Records[1].Hp'", "found null"] },
        { "wrong $type", Object("\"Polymorphic\": {\"$type\": \"Lantern.Tests.Serialization.Cell\"}"), ["field 'Polymorphic'", "does not name a concrete record type"] },
        { "reference to a missing id", Object("\"Other\": {\"ref\": 99}"), ["field 'Other'", "object id 99, which the file does not have"] },
        { "reference of the wrong kind", Object("\"Peer\": {\"ref\": 50}"), ["field 'Peer'", "which is not a Everything"] },
        { "component the object lacks", Object("\"Peer\": {\"ref\": 50, \"component\": \"" + Everything + "\"}"), ["field 'Peer'", "which it does not have"] },
        { "asset that is not there", Object("\"Text\": {\"asset\": \"Assets/None.txt\"}"), ["field 'Text'", "asset 'Assets/None.txt' of type TextAsset was not found"] },
        { "unknown type name", Object("\"Kind\": \"Game.Nothing\""), ["field 'Kind'", "unknown type 'Game.Nothing'"] },
        { "field of an unsupported type", Object("\"Unsupported\": {}"), ["field 'Unsupported'", "cannot be read from scene files"] },
        { "field the class does not have", Object("\"Gone\": 1"), ["field 'Gone'", "has no saved field of this name"] },
        { "parent that does not exist", "{\"id\": 1, \"name\": \"Hero\", \"parent\": 77}", ["object 'Hero' (id 1)", "parent id 77"] },
        { "object that is not an object", "42", ["object entry 0", "expected an object"] },
        { "bad layer", "{\"id\": 1, \"name\": \"Hero\", \"layer\": 40}", ["object 'Hero' (entry 0)", "\"layer\" 40"] },
        { "layer that is not a number", "{\"id\": 1, \"name\": \"Hero\", \"layer\": \"UI\"}", ["object 'Hero'", "\"layer\" \"UI\""] },
        { "active that is not a bool", "{\"id\": 1, \"name\": \"Hero\", \"active\": \"yes\"}", ["object 'Hero'", "\"active\" is not true or false"] },
        { "enabled that is not a bool", "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"" + Everything + "\", \"enabled\": 0}]}", ["object 'Hero'", "\"enabled\" is not true or false"] },
        { "id that is not a number", "{\"id\": \"one\", \"name\": \"Hero\"}", ["object 'Hero'", "\"id\" \"one\" is not an integer id"] },
        { "parent that is not a number", "{\"id\": 1, \"name\": \"Hero\", \"parent\": [50]}", ["object 'Hero'", "\"parent\" [50] is not an integer id"] },
        { "reference id that is not a number", Object("\"Other\": {\"ref\": \"50\"}"), ["field 'Other'", "expected an object id, found \"50\""] },
        { "component index that is not a number", Object("\"Peer\": {\"ref\": 1, \"component\": \"" + Everything + "\", \"index\": \"0\"}"), ["field 'Peer'", "a component index of 0 or more"] },
        { "duplicate id", "{\"id\": 50, \"name\": \"Twin\"}", ["object 'Survivor' (id 50)", "id 50 is used by an earlier object"] },
        { "fields that are not an object", "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"" + Everything + "\", \"fields\": [1]}]}", ["object 'Hero' (entry 0)", "\"fields\" is not an object"] },
        { "second transform", "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"Lantern.Transform\"}, {\"type\": \"Lantern.Transform\"}]}", ["the object already has a transform entry"] },
        { "lone surrogate in a name", "{\"id\": 1, \"name\": \"\\udc00\"}", ["object entry 0", "\"name\" holds a lone surrogate"] },
        { "lone surrogate in a component type", "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"Game.\\ud800x\"}]}", ["object 'Hero' (entry 0), component 0", "\"type\" holds a lone surrogate"] },
        { "lone surrogate in a text field", Object("\"S\": \"a\\udc00\", \"I\": 3"), ["object 'Hero' (id 1)", "field 'S'", "holds a lone surrogate"] },
        { "lone surrogate in a character field", Object("\"C\": \"\\udc00\""), ["field 'C'", "holds a lone surrogate"] },
        { "lone surrogate in an enum field", Object("\"Mood\": \"\\udc00\""), ["field 'Mood'", "holds a lone surrogate"] },
        { "lone surrogate in a colour", Object("\"Col\": \"#\\udc00\""), ["field 'Col'", "holds a lone surrogate"] },
        { "lone surrogate in a number", Object("\"F\": \"\\udc00\""), ["field 'F'", "holds a lone surrogate"] },
        { "lone surrogate in an asset path", Object("\"Text\": {\"asset\": \"\\udc00\"}"), ["field 'Text'", "holds a lone surrogate"] },
        { "lone surrogate in a component name", Object("\"Peer\": {\"ref\": 1, \"component\": \"\\udc00\"}"), ["field 'Peer'", "holds a lone surrogate"] },
        { "lone surrogate in a record type", Object("\"Polymorphic\": {\"$type\": \"\\udc00\"}"), ["field 'Polymorphic'", "holds a lone surrogate"] },
        { "lone surrogate in a type name", Object("\"Kind\": \"\\udc00\""), ["field 'Kind'", "holds a lone surrogate"] },
        { "lone surrogate in a field name", Object("\"\\udc00\": 1, \"I\": 3"), ["object 'Hero' (id 1)", "a field name holds a lone surrogate"] },
        { "bad placement", "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"Lantern.Transform\", \"fields\": {\"localScale\": \"big\"}}]}", ["component 'Lantern.Transform'", "field 'localScale'"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_part_is_logged_with_file_object_and_field_and_the_rest_loads(string what, string badObject, string[] expected)
    {
        // The bad object goes first, so it is entry 0 in the messages, and Survivor has to be
        // built after the fault was met.
        var roots = SceneFile.Parse(File(badObject, Survivor), File_).BuildInto(SceneManagerScene(), new TestAssets());

        var problems = Problems;
        Assert.True(problems.Length > 0, $"{what}: nothing was logged");
        var line = problems[0];
        Assert.StartsWith($"Scene file '{File_}'", line);
        // The fragments may be spread over several lines: the nested record row expects both
        // 'Stats.Hp' and 'Stats.Inner.Speed', two separate faults in one object.
        foreach (var fragment in expected)
            Assert.True(problems.Any(p => p.Contains(fragment)), $"{what}: no line contains \"{fragment}\" in:\n{string.Join("\n", problems)}");
        // Looks among the roots only, and fails if Survivor is missing, doubled or attached below
        // another object.
        var survivor = roots.Single(r => r.Name == "Survivor");
        Assert.Equal(7, survivor.GetComponent<Plain>()!.Value);
        // Some rows leave no Hero, or a Hero without this component, and for those the checks
        // below do not apply.
        if (roots.FirstOrDefault(r => r.Name == "Hero")?.GetComponent<Everything>() is { } hero)
        {
            // The field that failed keeps its initial 0, and the good field after it is still
            // read.
            if (what == "text for a number")
                Assert.Equal(("kept", 0), (hero.S, hero.I));
            // The entry before this component was rejected, yet the component itself must be added
            // and filled.
            if (what is "unknown component type" or "not a component")
                Assert.Equal(3, hero.I);
            // A bad element does not shorten the array: 1, "two", 3 becomes 1, 0, 3, so the later
            // elements keep their index.
            if (what == "bad array element")
                Assert.Equal([1, 0, 3], hero.Ints);
        }
    }

    /// <summary>
    /// The first two rows are not JSON at all. The other two are valid JSON of the wrong shape: an
    /// array at the top, and an object where "objects" should be an array.
    /// </summary>
    [Theory]
    [InlineData("{\"objects\": [", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[1, 2]", "has no \"objects\" array")]
    [InlineData("{\"objects\": {}}", "has no \"objects\" array")]
    public void A_malformed_file_is_logged_with_its_name_and_builds_nothing(string json, string expected)
    {
        // Parse does not throw on such input. It logs and returns a file with no objects, which
        // can still be asked to instantiate.
        var file = SceneFile.Parse(json, File_);

        Assert.Equal(0, file.ObjectCount);
        Assert.Null(file.Instantiate());
        // Exactly one line, although Instantiate was called as well: building the empty file adds
        // no second message.
        var line = Assert.Single(Problems);
        Assert.StartsWith($"Scene file '{File_}'", line);
        Assert.Contains(expected, line);
    }

    /// <summary>
    /// The argument is raw JSON, so the first row is the text "1" with its quotes and the second is
    /// the number 2. The message must repeat the value in that raw form.
    /// </summary>
    [Theory]
    [InlineData("\"1\"")]
    [InlineData("2")]
    public void A_format_that_is_not_understood_is_warned_about_and_the_objects_load(string format)
    {
        var file = SceneFile.Parse("{\"format\": " + format + ", \"objects\": [" + Survivor + "]}", File_);

        Assert.Equal(1, file.ObjectCount);
        var line = Assert.Single(Problems);
        Assert.Contains($"is of format {format}", line);
    }

    /// <summary>Entries of a parent chain <paramref name="depth"/> deep, listed root first or, reversed, deepest first.</summary>
    private static string[] Chain(int depth, bool reversed = false)
    {
        // Object 1 is the root, and each later one names the id before it as parent. A depth of 3
        // gives o1, then o2 under 1, then o3 under 2.
        var chain = Enumerable.Range(1, depth)
            .Select(i => i == 1 ? "{\"id\": 1, \"name\": \"o1\"}" : $"{{\"id\": {i}, \"name\": \"o{i}\", \"parent\": {i - 1}}}");
        // In this order each child is listed before its parent, so depth cannot be worked out by a
        // single pass that relies on parents coming first.
        return reversed ? chain.Reverse().ToArray() : chain.ToArray();
    }

    /// <summary>
    /// The limit itself is still allowed and one level more is not, whichever end of the chain is
    /// listed first. The last row goes far beyond the limit and must be refused in the same orderly
    /// way.
    /// </summary>
    [Theory]
    [InlineData(SceneFile.MaxHierarchyDepth, false, true)]
    [InlineData(SceneFile.MaxHierarchyDepth, true, true)]
    [InlineData(SceneFile.MaxHierarchyDepth + 1, false, false)]
    [InlineData(SceneFile.MaxHierarchyDepth + 1, true, false)]
    [InlineData(60_000, false, false)]
    public void A_file_nested_deeper_than_the_limit_is_refused_naming_the_file(int depth, bool deepestFirst, bool loads)
    {
        var file = SceneFile.Parse(File([.. Chain(depth, deepestFirst), Survivor]), File_);

        // A file that loads counts the chain plus Survivor. A refused one counts 0, so the whole
        // file is dropped and not just the deep branch.
        Assert.Equal(loads ? depth + 1 : 0, file.ObjectCount);
        if (loads)
        {
            AssertNoProblems();
            return;
        }
        var line = Assert.Single(Problems);
        Assert.StartsWith($"Scene file '{File_}' nests object", line);
        Assert.Contains($"more than {SceneFile.MaxHierarchyDepth} levels deep", line);
    }

    [Fact]
    public void A_cycle_below_a_long_chain_counts_as_a_root()
    {
        // Objects 100 and 101 are each other's parent, so following parents upward never reaches a
        // root, and the depth check has to end anyway. The expected 12 is the chain of 10 plus
        // these two.
        var file = SceneFile.Parse(File([.. Chain(10), "{\"id\": 100, \"name\": \"A\", \"parent\": 101}", "{\"id\": 101, \"name\": \"B\", \"parent\": 100}"]), File_);

        Assert.Equal(12, file.ObjectCount);
        // Parsing says nothing about the cycle; the message about it belongs to building, which
        // the next test does.
        AssertNoProblems();
    }

    [Fact]
    public void A_parent_cycle_leaves_one_object_a_root_and_says_so()
    {
        var roots = SceneFile.Parse(File("{\"id\": 1, \"name\": \"A\", \"parent\": 2}", "{\"id\": 2, \"name\": \"B\", \"parent\": 1}"), File_)
            .BuildInto(SceneManagerScene());

        var root = Assert.Single(roots);
        // A is put under B first. B then asks for A as its parent, but A already lies below it, so
        // that link is refused and B stays a root.
        Assert.Equal("B", root.Name);
        Assert.Equal("A", root.Transform.GetChild(0).SceneObject.Name);
        Assert.Contains(Problems, p => p.Contains("object 'B' (id 2)") && p.Contains("lies below this object"));
    }

    [Fact]
    public void Hand_written_conveniences_are_read()
    {
        // The enums are given as numbers here: Marks 3 is Red (1) plus Blue (2), and Mood 1 is
        // Angry. NaN has to be written as text because JSON has no number for it.
        var hero = SceneFile.Parse("""
            // comments and trailing commas are allowed in files written by hand
            { "objects": [ { "id": 1, "name": "Hero", "components": [
                { "type": "Lantern.Transform", "fields": { "localEulerAngles": [0, 0, 90] } },
                { "type": "Lantern.Tests.Serialization.Everything", "fields": {
                    "Col": "#ff000080", "Marks": 3, "Mood": 1, "F": "NaN", "OtherTransform": { "ref": 1 }, }, },
            ] } ] }
            """, File_).Instantiate()!;

        AssertNoProblems();
        var e = hero.GetComponent<Everything>()!;
        // The last two digits of #ff000080 are the alpha: hexadecimal 80 is 128, so 128 / 255,
        // about half opaque.
        Assert.Equal((Color.Red.WithAlpha(128 / 255f), Marks.Red | Marks.Blue, Mood.Angry), (e.Col, e.Marks, e.Mood));
        Assert.True(float.IsNaN(e.F));
        // The reference names only an object id, and since the field is a Transform it resolves to
        // the transform of that object, here Hero itself.
        Assert.Same(hero.Transform, e.OtherTransform);
        // Compared to three decimals, which leaves room for rounding in the angle.
        Assert.Equal(90, hero.Transform.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// The names are written in full because a bare Scenes would resolve to Lantern.Tests.Scenes
    /// from inside this namespace.
    /// </summary>
    private static Lantern.Scenes.Scene SceneManagerScene() => Lantern.Scenes.SceneManager.ActiveScene;
}
