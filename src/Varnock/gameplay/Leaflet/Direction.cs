namespace GamePlay.Leaflet;

/// <summary>Which way a leaflet path runs.</summary>
public enum Direction
{
    ToRight = 0,
    ToLeft = 1,
}
