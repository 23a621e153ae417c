namespace Lantern.UI;

/// <summary>Whether a control takes part in keyboard navigation and selection.</summary>
public enum NavigationMode
{
    /// <summary>Never selected; arrow keys skip it.</summary>
    None,

    /// <summary>Selected by presses; arrow keys move to the nearest control in their direction.</summary>
    Automatic,
}
