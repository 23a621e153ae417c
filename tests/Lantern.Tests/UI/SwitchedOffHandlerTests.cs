/*
 * Sends one pointer click to a disabled listener and checks that its private handler runs only
 * when a Hot instance names the listener as its carrier and the object is active.
 */
using System.Runtime.CompilerServices;
using Lantern.UI.EventSystems;

namespace Lantern.Tests.UI;

/// <summary>Which switched-off script components still hear UI events: carriers of hot code do, others do not.</summary>
public class SwitchedOffHandlerTests : UiTest
{
    private sealed class Listener : ScriptComponent
    {
        public readonly List<string> Heard = new();

        private void OnPointerClick(PointerEventData eventData) => Heard.Add("click");
    }

    private sealed class Hot : ScriptComponent
    {
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_switched_off_component_hears_clicks_only_when_it_carries_hot_code_on_an_active_object(bool carries, bool active, bool hears)
    {
        NewEventSystem();
        var box = ImageBox(NewCanvas(), "box", 100, 100, 200, 100);
        var listener = box.SceneObject.AddComponent<Listener>();
        listener.Enabled = false;
        // The Hot instance is made without running a constructor and is not added to the object,
        // so SetCarrier is its one link to the listener. The case without it shows that being
        // disabled is enough to silence a plain component.
        if (carries)
            ((Hot)RuntimeHelpers.GetUninitializedObject(typeof(Hot))).SetCarrier(listener);
        var data = new PointerEventData(EventSystem.Current);
        box.SceneObject.SetActive(active);

        EventDispatch.Execute(box.SceneObject, EventKind.PointerClick, data);

        Assert.Equal(hears ? ["click"] : [], listener.Heard);
    }
}
