/*
 * Runs the whole road from a packaged scene to a hot method. PanelScene builds the scene in memory
 * and returns it as JSON, which goes into a bundle of the test world; the hot assembly is loaded
 * into a script domain, the scene is loaded by path, and a pointer click must end up in the hot
 * class's call log. The package has to be filled before Init, and the domain set as running before
 * the binding managers start and the scene loads.
 */
using System.Numerics;
using Lantern;
using Lantern.Scripting;
using Lantern.Serialization;
using Lantern.Tests.UI;
using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Core;
using Varnock.Tests.Harbor;
using static Varnock.Tests.Core.ClassBindFixture;
using static Varnock.Tests.HotEvent.HotEventFixture;
using Button = Varnock.Pro.Runtime.UI.Button;

namespace Varnock.Tests.HotEvent;

/// <summary>A bridged button in a scene read from a package, clicked with the pointer through the event system.</summary>
public sealed class PackagedButtonTests
{
    /// <summary>
    /// The package index, the bundle content and LoadScene all use this path, so they have to
    /// agree.
    /// </summary>
    private const string ScenePath = "Assets/HotUpdateResources/Scene/Panel.scene";

    /// <summary>A canvas with an event system, an object binding "Handlers", and a button calling Take(4, "lit") on it.</summary>
    private static string PanelScene()
    {
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var bind = HandlersBind();
        bind.SceneObject.Transform.SetParent(canvas.Transform, false);
        var obj = new SceneObject("Light Button");
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        // Anchors and pivot at zero make the position the lower-left corner: the button spans 100
        // to 300 across and 100 to 200 up, so the click at (150, 150) lands inside.
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 100);
        rect.AnchoredPosition = new Vector2(100, 100);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>().hotEvents = [Call(bind, "Take", Text("4"), Text("lit"))];
        var json = SceneFileWriter.Write([events, canvas.SceneObject], "Panel");
        // The authored objects are removed so that the later search for a Button finds the loaded
        // one.
        EngineObject.DestroyImmediate(events);
        EngineObject.DestroyImmediate(canvas.SceneObject);
        return json;
    }

    [Fact]
    public void A_click_on_a_bridged_button_of_a_packaged_scene_calls_the_hot_method()
    {
        using var world = new HarborWorld();
        // Handles that earlier tests left in the asset manager's process-wide cache go before this scene's load releases them.
        AssetMgr.RemoveUnusedAssets();
        // Drops what set-up and the cache clean-up logged, so the final error check covers this
        // run.
        world.Logs.Clear();
        Screen.SetSize(540, 960);
        world.Package().Index($"<{ScenePath}|panel.bundle>").Scene("panel.bundle", ScenePath, PanelScene());
        Assert.True(world.Init());
        using var domain = new ScriptDomain();
        domain.LoadAssembly(new MemoryStream(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "hot", "HotBinding.dll"))));
        HotDomainSource.Running = domain;
        try
        {
            LifeCycleMgr.Initialize();
            ClassBindMgr.Instantiate();

            AssetMgr.LoadScene(ScenePath);
            // Waits until the button exists and has its one listener; a click before that would
            // call nothing.
            world.RunUntil(() => SceneObject.FindObjectOfType<Button>() is { Clicked.ListenerCount: 1 });
            new PointerDriver(world.Host).Click(150, 150);

            // The log is a static field of a type inside the domain, so it is read through the
            // domain's type handle with a null instance.
            var calls = (List<string>)MemberAccess.GetValue(domain.GetTypeHandle("HotUpdateScripts.Calls").ReflectionType, null, "Log")!;
            Assert.Equal(["Handlers.Take:4,lit"], calls);
            Assert.True(!world.Logs.Errors.Any(), string.Join("\n", world.Logs.Errors));
        }
        finally
        {
            // Running is static and would otherwise still point at this domain after it is
            // disposed.
            HotDomainSource.Running = null;
        }
    }
}
