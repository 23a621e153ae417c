using Lantern;
using Lantern.Events;
using Lantern.UI.EventSystems;

/// <summary>
/// A panel that closes when its own background is clicked (a click on one of its children does not
/// count). While <see cref="isActive"/>, such a click:
/// <list type="number">
/// <item>hides the panel's object;</item>
/// <item>raises <see cref="action"/>;</item>
/// <item>invokes <see cref="engineEvent"/>, the calls configured in the scene.</item>
/// </list>
/// </summary>
public sealed class ClickClose : ScriptComponent, IPointerClickHandler
{
    /// <summary>Whether a click closes the panel; true when created.</summary>
    public bool isActive;

    public EngineEvent engineEvent = new();

    public event Action? action;

    public void SetActiveState(bool state) => isActive = state;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerCurrentRaycast.Object != SceneObject || !isActive)
            return;
        SceneObject.SetActive(false);
        action?.Invoke();
        engineEvent.Invoke();
    }

    private void Awake() => isActive = true;
}
