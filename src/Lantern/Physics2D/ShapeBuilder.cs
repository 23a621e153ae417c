using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Lantern.Physics2D;

/// <summary>Turns collider outlines into the library's convex polygon shapes.</summary>
internal static class ShapeBuilder
{
    private const float MinArea = 1e-6f;

    /// <summary>
    /// Adds the outline <paramref name="points"/>, mapped by <paramref name="toBody"/>, as one convex
    /// polygon or, when it is concave or has too many corners for one shape, as several.
    /// </summary>
    public static void AddPolygon(Vector2[] points, Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var outline = new Vertices(points.Select(p => Vector2.Transform(p, toBody).ToAether()));
        if (outline.GetArea() < MinArea)
            throw new ArgumentException("polygon has no area");
        if (!outline.IsSimple())
            throw new ArgumentException("polygon crosses itself");
        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(outline, density));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit))
        {
            if (part.GetArea() >= MinArea)
                shapes.Add(new PolygonShape(part, density));
        }
    }
}
