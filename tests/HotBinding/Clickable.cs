using Lantern;
using Lantern.UI.EventSystems;

namespace HotUpdateScripts;

/// <summary>A hot component that hears pointer clicks and drags on its object, logging the pointer's button.</summary>
public class Clickable : ScriptComponent
{
    public string label = "";

    private void OnPointerClick(PointerEventData eventData) => Calls.Log.Add($"{label}.OnPointerClick:{eventData.Button}");

    private void OnPointerDown(PointerEventData eventData) => Calls.Log.Add($"{label}.OnPointerDown");
}
