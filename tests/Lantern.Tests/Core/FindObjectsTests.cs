/*
 * Checks the order in which type searches return components across scenes, and what they do with
 * inactive objects.
 */
using Lantern.Scenes;

namespace Lantern.Tests.Core;

public class FindObjectsTests : EngineTest
{
    private sealed class Marker : ScriptComponent
    {
    }

    [Fact]
    public void Objects_of_a_type_are_found_scene_by_scene_in_hierarchy_order_inactive_ones_only_when_asked()
    {
        var first = new SceneObject("first").AddComponent<Marker>();
        var hidden = new SceneObject("hidden");
        // As a child of first, the hidden marker must come right after it once inactive objects
        // are included, although it is never the first match.
        hidden.Transform.SetParent(first.Transform, false);
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var other = SceneManager.CreateScene("other");
        var second = new SceneObject("second").AddComponent<Marker>();
        SceneManager.MoveObjectToScene(second.SceneObject, other);
        var kept = new SceneObject("kept").AddComponent<Marker>();
        // Listed last, since its object leaves the starting scene and follows "other".
        SceneObject.KeepAlive(kept.SceneObject);

        Assert.Equal([first, second, kept], SceneObject.FindObjectsOfType<Marker>());
        Assert.Equal([first, hiddenMarker, second, kept], SceneObject.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.Same(first, SceneObject.FindObjectOfType<Marker>());
        // A base type matches too: Marker derives from ScriptComponent.
        Assert.Same(first, SceneObject.FindObjectOfType(typeof(ScriptComponent)));
        Assert.Null(SceneObject.FindObjectOfType<Lantern.Rendering.Camera>());
    }
}
