namespace Lantern.Rendering;

/// <summary>Which sides of the camera's view a <see cref="ViewAnchor"/> stretches its sprite across.</summary>
public enum ViewStretch
{
    None,
    Width,
    Height,
    Both,
}
