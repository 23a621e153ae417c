/*
 * Holds a rectangle's size and, when asked for shapes, passes its four local corners to
 * ShapeBuilder with the matrix into the body's frame.
 */
using System.Numerics;
using Lantern.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Lantern.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> local units centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Serialized] private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units; both positive.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negated so that NaN, which fails every comparison, is refused too.
            if (!(value.X > 0 && value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Box size must be positive in x and y.");
            Change(ref _size, value);
        }
    }

    internal override void AddShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        // The serialized field may hold a value that never passed the setter.
        if (!(_size.X > 0 && _size.Y > 0))
            throw new ArgumentException($"box size {_size} is not positive");
        var h = _size / 2;
        var o = Offset;
        // Corners run counter-clockwise from the lower left: size (2, 1) at offset (0, 0) starts
        // at (-1, -0.5), then (1, -0.5).
        ShapeBuilder.AddPolygon([o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)],
            toBody, Density, shapes);
    }
}
