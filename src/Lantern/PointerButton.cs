namespace Lantern;

/// <summary>The buttons of the pointer; a touch counts as <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
