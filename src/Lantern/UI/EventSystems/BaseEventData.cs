namespace Lantern.UI.EventSystems;

/// <summary>What every UI event carries: the event system and whether a handler used the event up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>Set by <see cref="Use"/>: the event was consumed (a used update-selected event stops navigation this frame).</summary>
    public bool Used { get; private set; }

    /// <summary>The object selected when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelected;

    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/> before the data is sent again.</summary>
    public void ResetUsed() => Used = false;
}
