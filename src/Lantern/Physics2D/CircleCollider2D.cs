/*
 * Holds a local radius and, when asked for shapes, adds one circle whose radius and centre are
 * already in the body's frame.
 */
using System.Numerics;
using Lantern.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Lantern.Physics2D;

/// <summary>A circle of <see cref="Radius"/> local units around <see cref="Collider2D.Offset"/>; an uneven scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Serialized] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Circle radius must be positive.");
            Change(ref _radius, value);
        }
    }

    internal override void AddShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        if (!(_radius > 0))
            throw new ArgumentException($"circle radius {_radius} is not positive");
        var scale = AetherMath.AxisScale(toBody);
        // The shape has a single radius, so 0.5 under scale (2, 3) becomes 1.5.
        var radius = _radius * MathF.Max(scale.X, scale.Y);
        // A positive local radius still ends at 0 when both axes are scaled to 0.
        if (!(radius > 0))
            throw new ArgumentException("circle is scaled to nothing");
        // Unlike the radius, the centre takes the full matrix, turn and uneven scale included.
        shapes.Add(new CircleShape(radius, Density) { Position = Vector2.Transform(Offset, toBody).ToAether() });
    }
}
