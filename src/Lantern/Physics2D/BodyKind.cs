namespace Lantern.Physics2D;

/// <summary>How a <see cref="Body2D"/> moves.</summary>
public enum BodyKind
{
    /// <summary>Never moves in the simulation; moved only by its transform.</summary>
    Static,

    /// <summary>Moves by its own velocity or its transform, is not pushed and feels no gravity.</summary>
    Kinematic,

    /// <summary>Moved by gravity, forces and collisions.</summary>
    Dynamic,
}
