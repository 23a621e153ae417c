using System.Numerics;
using Lantern.Assets;

namespace Lantern.UI;

/// <summary>
/// The built-in UI effect that dims everything but a window: a graphic whose material uses it draws its
/// own triangles only outside the rectangle of half size ("_SliderX", "_SliderY") centred at "_Center"
/// (x, y), both in the local space of the graphic's canvas, its corners rounded by "_Radius" (canvas units, at
/// most half the window's smaller side; 0 or unset: square corners). The window is cut out of the geometry,
/// not shaded away, so it needs no pixel shader and is the same headless as on screen.
/// </summary>
public static class GuideWindowEffect
{
    /// <summary>The effect name a material's shader gives (<see cref="Shader.Find"/>).</summary>
    public const string EffectName = "UI/GuideWindow";

    public static readonly int SliderXId = Shader.PropertyToId("_SliderX");
    public static readonly int SliderYId = Shader.PropertyToId("_SliderY");
    public static readonly int CenterId = Shader.PropertyToId("_Center");
    public static readonly int RadiusId = Shader.PropertyToId("_Radius");

    // Up to three clip planes on a triangle: at most six corners, with room to spare.
    private const int MaxCorners = 8;

    // An arc of a rounded corner is split into pieces of about this length (graphic units), within the bounds below.
    private const float ArcStep = 3f;
    private const int MinArcPieces = 4;
    private const int MaxArcPieces = 24;

    /// <summary>The window in <paramref name="graphic"/>'s local space, from <paramref name="material"/>'s properties.</summary>
    public static Rect WindowIn(Graphic graphic, Material material)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        ArgumentNullException.ThrowIfNull(material);
        var half = new Vector2(material.GetFloat(SliderXId), material.GetFloat(SliderYId));
        var center = material.GetVector(CenterId);
        if (!(half.X > 0 && half.Y > 0))
            return new Rect(center.X, center.Y, 0, 0);
        var canvas = graphic.Canvas?.Transform;
        var toLocal = canvas is null ? Matrix4x4.Identity : canvas.LocalToWorld * graphic.Transform.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(center.X + (i < 2 ? -half.X : half.X), center.Y + (i % 2 == 0 ? -half.Y : half.Y), 0);
            var p = Vector3.Transform(corner, toLocal);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The radius of the window's corners in <paramref name="graphic"/>'s local space: "_Radius" scaled as the window is, at most half its smaller side.</summary>
    public static float CornerRadiusIn(Graphic graphic, Material material) => CornerRadius(WindowIn(graphic, material), material);

    // The corner radius for a window already found with WindowIn.
    private static float CornerRadius(Rect window, Material material)
    {
        var halfX = material.GetFloat(SliderXId);
        var radius = material.GetFloat(RadiusId);
        if (!(radius > 0) || !(halfX > 0) || window.Width <= 0 || window.Height <= 0)
            return 0;
        return MathF.Min(radius * window.Width / (2 * halfX), MathF.Min(window.Width, window.Height) / 2);
    }

    /// <summary>Writes into <paramref name="target"/> the parts of <paramref name="source"/>'s triangles that lie outside the window.</summary>
    internal static void Apply(Graphic graphic, Material material, UiMesh source, UiMesh target)
    {
        target.Clear();
        var window = WindowIn(graphic, material);
        var hasWindow = window.Width > 0 && window.Height > 0;
        var radius = hasWindow ? CornerRadius(window, material) : 0;
        Span<Vector2> arc = stackalloc Vector2[MaxArcPieces + 1];
        var pieces = radius > 0 ? Arc(radius, arc) : 0;
        var indices = source.Indices;
        var vertices = source.Vertices;
        for (var i = 0; i + 2 < indices.Count; i += 3)
        {
            Span<UiVertex> triangle = [vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]];
            if (!hasWindow)
            {
                Emit(triangle, target);
                continue;
            }
            // Four bands around the window, which do not overlap: below, above, and left and right of it between the two.
            Clip(triangle, target, new Plane(1, window.YMin, false), default, default);
            Clip(triangle, target, new Plane(1, window.YMax, true), default, default);
            Clip(triangle, target, new Plane(0, window.XMin, false), new Plane(1, window.YMin, true), new Plane(1, window.YMax, false));
            Clip(triangle, target, new Plane(0, window.XMax, true), new Plane(1, window.YMin, true), new Plane(1, window.YMax, false));
            if (pieces > 0)
                Corners(triangle, target, window, radius, arc[..(pieces + 1)]);
        }
    }

    /// <summary>
    /// The quarter arc of a rounded corner, from its centre: from (−r, 0) to (0, −r) (the lower left corner's; the
    /// others are its mirror images). Returns the number of pieces.
    /// </summary>
    private static int Arc(float radius, Span<Vector2> arc)
    {
        var pieces = Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 * radius / ArcStep), MinArcPieces, MaxArcPieces);
        for (var i = 0; i <= pieces; i++)
        {
            var angle = MathF.PI + MathF.PI / 2 * i / pieces;
            arc[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return pieces;
    }

    /// <summary>
    /// Draws back the part of the triangle that lies in the window's four corners outside their arcs: each corner is a
    /// fan of small triangles from the corner point to consecutive points of its arc, each one convex, so it clips as one.
    /// </summary>
    private static void Corners(ReadOnlySpan<UiVertex> triangle, UiMesh target, Rect window, float radius, ReadOnlySpan<Vector2> arc)
    {
        Span<UiVertex> first = stackalloc UiVertex[MaxCorners];
        Span<UiVertex> second = stackalloc UiVertex[MaxCorners];
        for (var corner = 0; corner < 4; corner++)
        {
            var mirror = new Vector2(corner is 1 or 2 ? -1 : 1, corner >= 2 ? -1 : 1);
            var point = new Vector2(mirror.X > 0 ? window.XMin : window.XMax, mirror.Y > 0 ? window.YMin : window.YMax);
            var centre = point + mirror * radius;
            for (var i = 0; i + 1 < arc.Length; i++)
            {
                var a = centre + arc[i] * mirror;
                var b = centre + arc[i + 1] * mirror;
                // Mirroring in one axis turns the piece round; its edges are taken anticlockwise either way.
                if (mirror.X * mirror.Y < 0)
                    (a, b) = (b, a);
                triangle.CopyTo(first);
                var count = ClipBy(Plane.LeftOf(point, b), first[..3], second);
                count = ClipBy(Plane.LeftOf(b, a), second[..count], first);
                count = ClipBy(Plane.LeftOf(a, point), first[..count], second);
                Emit(second[..count], target);
            }
        }
    }

    private static void Clip(ReadOnlySpan<UiVertex> triangle, UiMesh target, Plane a, Plane b, Plane c)
    {
        Span<UiVertex> first = stackalloc UiVertex[MaxCorners];
        Span<UiVertex> second = stackalloc UiVertex[MaxCorners];
        triangle.CopyTo(first);
        var count = ClipBy(a, first[..3], second);
        if (b.IsSet)
            count = ClipBy(b, second[..count], first);
        else
            second[..count].CopyTo(first);
        if (c.IsSet)
        {
            count = ClipBy(c, first[..count], second);
            second[..count].CopyTo(first);
        }
        Emit(first[..count], target);
    }

    /// <summary>One Sutherland–Hodgman pass: the part of the convex polygon on the kept side of the plane.</summary>
    private static int ClipBy(Plane plane, ReadOnlySpan<UiVertex> polygon, Span<UiVertex> output)
    {
        var count = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Length];
            var dc = plane.Distance(current.Position);
            var dn = plane.Distance(next.Position);
            if (dc >= 0)
                output[count++] = current;
            if ((dc >= 0) != (dn >= 0))
                output[count++] = Lerp(current, next, dc / (dc - dn));
        }
        return count;
    }

    /// <summary>A convex polygon as a fan of triangles; slivers without area are dropped.</summary>
    private static void Emit(ReadOnlySpan<UiVertex> polygon, UiMesh target)
    {
        if (polygon.Length < 3 || MathF.Abs(Area(polygon)) < 1e-6f)
            return;
        var first = target.AddVertex(polygon[0].Position, polygon[0].Uv, polygon[0].Color);
        var previous = target.AddVertex(polygon[1].Position, polygon[1].Uv, polygon[1].Color);
        for (var i = 2; i < polygon.Length; i++)
        {
            var v = target.AddVertex(polygon[i].Position, polygon[i].Uv, polygon[i].Color);
            target.AddTriangle(first, previous, v);
            previous = v;
        }
    }

    private static float Area(ReadOnlySpan<UiVertex> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i].Position;
            var q = polygon[(i + 1) % polygon.Length].Position;
            sum += p.X * q.Y - q.X * p.Y;
        }
        return sum / 2;
    }

    private static UiVertex Lerp(UiVertex a, UiVertex b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), Color.Lerp(a.Color, b.Color, t));

    /// <summary>A clip line: keeps the side where <see cref="Normal"/> points, from the line through <see cref="At"/>.</summary>
    private readonly record struct Plane(Vector2 Normal, Vector2 At)
    {
        /// <summary>An axis-aligned line: keeps the side at or above <paramref name="value"/> (<paramref name="keepAbove"/>) or at or below it.</summary>
        public Plane(int axis, float value, bool keepAbove)
            : this((axis == 0 ? Vector2.UnitX : Vector2.UnitY) * (keepAbove ? 1 : -1), axis == 0 ? new Vector2(value, 0) : new Vector2(0, value))
        {
        }

        public bool IsSet { get; } = true;

        /// <summary>The line from <paramref name="from"/> to <paramref name="to"/>: keeps its left side.</summary>
        public static Plane LeftOf(Vector2 from, Vector2 to) => new(new Vector2(from.Y - to.Y, to.X - from.X), from);

        public float Distance(Vector2 p) => Vector2.Dot(Normal, p - At);
    }
}
