namespace Lantern.UI;

/// <summary>The visual state of a control, which picks its transition colour.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
