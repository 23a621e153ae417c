/*
 * Builds a panel with a close button, writes it as a scene file, destroys it and instantiates the
 * text again. The copy is then checked by its label text, the target of its saved click call, its
 * layout on another screen size and a real click.
 */
using System.Numerics;
using Lantern.Events;
using Lantern.Serialization;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class UiSceneFileTests : UiTest
{
    [Fact]
    public void A_panel_that_closes_on_its_button_survives_a_scene_file_round_trip()
    {
        var canvas = NewCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var panel = ImageBox(canvas, "panel", 0, 0, 0, 0);
        panel.RectTransform.Stretch();
        var close = ButtonBox(panel, "close", 0, 0, 200, 100);
        close.RectTransform.SetAnchors(Vector2.One, Vector2.One);
        close.RectTransform.Pivot = Vector2.One;
        close.RectTransform.AnchoredPosition = new Vector2(-20, -20);
        var title = Box(panel, "title", 0, 0, 400, 80).SceneObject.AddComponent<Label>();
        title.Text = "<color=#ff0000>Notice</color>";
        // The call targets an object inside the saved tree, so loading has to point it at the
        // copy's panel. No bool value is given, and the click is expected to hide the panel.
        close.Clicked.PersistentCalls.Add(new PersistentCall { Target = panel.SceneObject, Method = "SetActive", Argument = PersistentArgumentKind.Bool });

        var json = SceneFileWriter.Write(canvas.SceneObject);
        // Destroyed before loading, so the later click can reach nothing but the copy.
        EngineObject.DestroyImmediate(canvas.SceneObject);
        NewEventSystem();
        var copy = SceneFile.Parse(json, "Assets/Prefabs/Notice.prefab").Instantiate()!;
        Assert.Empty(Errors);
        var copyPanel = copy.Transform.Find("panel")!.SceneObject;
        var copyClose = copyPanel.Transform.Find("close")!.SceneObject.GetComponent<Button>()!;
        Assert.Equal("<color=#ff0000>Notice</color>", copyPanel.Transform.Find("title")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Same(copyPanel, copyClose.Clicked.PersistentCalls.Single().Target);

        // The layout came back: after a screen change the button still hangs 20 reference pixels from the top-right.
        Screen.SetSize(1080, 2400);
        // Corner 2 is the top-right. The new width equals the reference width, so the scale is 1
        // and the offset stays 20; scaling by height would give 2400 / 1920 = 1.25 and an offset
        // of 25.
        AssertVector(new Vector3(1080 - 20, 2400 - 20, 0), ((RectTransform)copyClose.Transform).GetWorldCorners()[2]);
        // The button covers x 860 to 1060 and y 2280 to 2380, so (1020, 2340) lies inside it.
        Pointer.Click(1080 - 60, 2400 - 60);
        Assert.False(copyPanel.ActiveSelf);
    }
}
