namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>Which way a guest faces, as their walking frames are drawn; the names are the frames' ("down", "up", "left", "right").</summary>
public enum Facing
{
    Down,
    Up,
    Left,
    Right,
}
