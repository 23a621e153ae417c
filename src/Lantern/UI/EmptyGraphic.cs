namespace Lantern.UI;

/// <summary>A graphic that draws nothing but is hit like any other: an invisible click area.</summary>
public class EmptyGraphic : Graphic
{
}
