/*
 * Checks components that answer to application-wide state: focus changes, quitting, screen
 * orientation and the platform symbol. That state is static and outlives a test, so the
 * constructor and Dispose both put it back through ResetApplication, which reaches a non-public
 * static method by reflection. Each test adds a component to a new scene object, changes the
 * application or loads a scene, and then reads what the component did.
 */
using System.Reflection;
using Lantern;
using Lantern.Serialization;
using Varnock.Tests.Core;

namespace Varnock.Tests.Platform;

public class AppEventTests : CoreTest
{
    public AppEventTests() => ResetApplication();

    public override void Dispose()
    {
        ResetApplication();
        base.Dispose();
    }

    /// <summary>Puts the app back to its start state: not quitting, focused, portrait.</summary>
    internal static void ResetApplication() =>
        typeof(Application).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    [Fact]
    public void Focus_changes_reach_every_focus_callback_and_nothing_breaks_without_one()
    {
        var publisher = new SceneObject("Focus").AddComponent<OnFocusPublisher>();
        // Focus goes off and on before anything subscribes, so a publisher that raised its event
        // without a null check would fail here.
        Application.SetFocus(false);
        Application.SetFocus(true);
        var first = new List<bool>();
        var second = new List<bool>();
        publisher.onApplicationFocusEvents += first.Add;
        publisher.onApplicationFocusEvents += second.Add;

        Application.SetFocus(false);
        Application.SetFocus(true);

        Assert.Equal([false, true], first);
        Assert.Equal([false, true], second);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Quitting_calls_the_quit_callbacks_once()
    {
        var quit = new SceneObject("Quit").AddComponent<ApplicationQuit>();
        var calls = 0;
        quit.onApplicationQuitEvents += () => calls++;

        // The second Quit comes while the app is already quitting and must not reach the callback
        // again.
        Application.Quit();
        Application.Quit();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Feature_turns_the_screen_to_portrait_when_created()
    {
        // Landscape is set first so that the portrait reading can come from nothing but the
        // component's creation.
        Application.Orientation = ScreenOrientation.LandscapeLeft;
        new SceneObject("Feature").AddComponent<Feature>();
        Assert.Equal(ScreenOrientation.Portrait, Application.Orientation);
    }

    [Theory]
    [InlineData("Editor")]
    [InlineData("IOS")]
    [InlineData("Android")]
    public void GlobalSymbol_reads_Android_after_creation_whatever_the_scene_stored_and_keeps_its_flags(string stored)
    {
        var file = SceneFile.Parse($$"""
            { "format": 1, "objects": [ { "id": 1, "name": "GlobalSymbol", "active": true, "layer": 0, "components": [
              { "type": "GlobalSymbol", "enabled": true, "fields": { "isEditorMode": true, "currentPlatform": "{{stored}}", "isDebug": true } } ] } ] }
            """, "Startup.scene");

        // The stored platform differs per case, yet Android is expected in each. The two flags are
        // stored as true and must survive that overwrite.
        var symbol = file.Instantiate()!.GetComponent<GlobalSymbol>()!;

        Assert.Same(symbol, GlobalSymbol.Instance);
        Assert.Equal(CurrentPlatform.Android, GlobalSymbol.Instance!.currentPlatform);
        Assert.True(symbol.isDebug);
        Assert.True(symbol.isEditorMode);
        Assert.Empty(Lines);
    }
}
