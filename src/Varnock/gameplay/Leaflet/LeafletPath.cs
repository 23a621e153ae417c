using Lantern;
using Lantern.UI;

namespace GamePlay.Leaflet;

/// <summary>Scene data of one leaflet path: its id, its two ends on the UI and the way it runs.</summary>
public class LeafletPath : ScriptComponent
{
    public int id;
    public RectTransform? left;
    public RectTransform? right;
    public Direction direction = Direction.ToRight;
}
