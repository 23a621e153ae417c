using Lantern.UI;

/// <summary>An invisible click area for scenes and hot code: a UI graphic that draws nothing but is hit like any other.</summary>
public sealed class Empty4Raycast : EmptyGraphic
{
}
