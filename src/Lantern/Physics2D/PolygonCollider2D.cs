using System.Numerics;
using Lantern.Serialization;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Lantern.Physics2D;

/// <summary>A simple polygon (convex or not, either winding) of local points shifted by <see cref="Collider2D.Offset"/>.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Serialized] private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The corners in order (a copy); at least three.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3)
                throw new ArgumentException($"A polygon needs at least 3 points, got {value.Length}.", nameof(value));
            Change(ref _points, (Vector2[])value.Clone());
        }
    }

    internal override void AddShapes(Matrix3x2 toBody, List<Shape> shapes)
    {
        if (_points is not { Length: >= 3 })
            throw new ArgumentException($"polygon has {_points?.Length ?? 0} points, at least 3 are needed");
        var o = Offset;
        ShapeBuilder.AddPolygon(_points.Select(p => p + o).ToArray(), toBody, Density, shapes);
    }
}
