namespace Lantern.UI;

/// <summary>The tint of each control state, a multiplier and the fade time in seconds.</summary>
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f);
    public Color Selected = new(0.96f, 0.96f, 0.96f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float Multiplier = 1f;
    public float FadeDuration = 0.1f;

    /// <summary>The tint for a state, with the multiplier applied to the colour channels.</summary>
    public Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Selected => Selected,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return new Color(c.R * Multiplier, c.G * Multiplier, c.B * Multiplier, c.A);
    }
}
