/*
 * Checks how SceneFileWriter treats references, and how component type names are turned back into
 * types. Things that cannot be saved must become null with a warning that says where they were,
 * and the resulting text must still load. References to components must pick the right one among
 * several of the same type. The last test changes the static TypeResolver and so has to undo that
 * itself.
 */
using Lantern.Assets;
using Lantern.Serialization;

namespace Lantern.Tests.Serialization;

public class SceneFileWriterTests : SceneFileTest
{
    /// <summary>
    /// Not an engine object, so it has no id to refer to and is written by value, nested inside the
    /// field that holds it.
    /// </summary>
    public sealed class Loop
    {
        public Loop? Next;
    }

    public sealed class Looper : ScriptComponent
    {
        public Loop? Chain;
    }

    [Fact]
    public void References_that_cannot_be_saved_are_written_as_null_with_a_warning_naming_object_and_field()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        var e = root.AddComponent<Everything>();
        e.Other = outside;
        e.Peer = outside.AddComponent<Everything>();
        // Made without TestAssets.Add, which is what sets AssetPath, so the writer has no path to
        // save.
        e.Text = new TextAsset("made at run time", "x");
        e.Records = [new Stats(), new Stats { Inner = null }];
        var loop = new Loop();
        // The object contains itself, so writing it by value would never end; the limit of 32
        // levels cuts it off, and the warning gives the field path Chain.Next.Next and so on.
        loop.Next = loop;
        root.AddComponent<Looper>().Chain = loop;

        var json = SceneFileWriter.Write(root);

        Assert.Contains("\"Other\": null", json);
        Assert.Contains("\"Peer\": null", json);
        Assert.Contains("\"Text\": null", json);
        var problems = Problems;
        Assert.Contains(problems, p => p.Contains("object 'Root'") && p.Contains("field 'Other'") && p.Contains("'Outside' outside the saved objects"));
        Assert.Contains(problems, p => p.Contains("field 'Peer'"));
        Assert.Contains(problems, p => p.Contains("field 'Text'") && p.Contains("has no asset path"));
        Assert.Contains(problems, p => p.Contains("field 'Chain.Next.Next") && p.Contains("nested deeper than 32"));
        Assert.NotNull(Build(json));
    }

    [Fact]
    public void Component_references_name_their_place_among_components_of_the_same_type()
    {
        var root = new SceneObject("Root");
        var a = root.AddComponent<Plain>();
        var b = root.AddComponent<Plain>();
        var e = root.AddComponent<Everything>();
        e.Anything = b;
        e.Peer = e;
        var json = SceneFileWriter.Write(root);

        // The index counts from 0 among components of the same type, so the second Plain is 1 even
        // though the object has other components too.
        Assert.Contains("\"Anything\": {\"ref\": 1, \"component\": \"Lantern.Tests.Serialization.Plain\", \"index\": 1}", json);
        var copy = Build(json)!;
        Assert.Same(copy.GetComponents<Plain>()[1], copy.GetComponent<Everything>()!.Anything);
        Assert.Same(copy.GetComponent<Everything>(), copy.GetComponent<Everything>()!.Peer);
        Assert.NotSame(a, copy.GetComponents<Plain>()[0]);
    }

    [Fact]
    public void Component_types_are_found_through_an_added_resolver_when_no_assembly_has_them()
    {
        Type? Resolve(string name) => name == "Hot.Mover" ? typeof(Plain) : null;
        TypeResolver.AddResolver(Resolve);
        try
        {
            var obj = Build(File("{\"id\": 1, \"name\": \"Hot\", \"components\": [{\"type\": \"Hot.Mover\", \"fields\": {\"Value\": 3}}]}"))!;

            Assert.Equal(3, obj.GetComponent<Plain>()!.Value);
            Assert.Same(typeof(Plain), TypeResolver.Resolve(typeof(Plain).FullName!));
        }
        finally
        {
            // The resolver list is static and outlives the test, so the removal sits in finally.
            // The last assertion also shows that the earlier answer for Hot.Mover is not
            // remembered.
            TypeResolver.RemoveResolver(Resolve);
        }
        Assert.Null(TypeResolver.Resolve("Hot.Mover"));
    }
}
