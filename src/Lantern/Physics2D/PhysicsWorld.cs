using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Lantern.Physics2D;

/// <summary>
/// The 2D physics world: gravity, which layers meet, and point and ray queries. Layer masks have one
/// bit per layer (<c>1 &lt;&lt; layer</c>). Queries see colliders where their transforms are now,
/// triggers included unless <see cref="QueriesHitTriggers"/> is off.
/// </summary>
public static class PhysicsWorld
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The farthest a ray reaches; longer rays are cut to it.</summary>
    public const float MaxRayDistance = 100_000f;

    private const float NoLength = 1e-6f;

    /// <summary>World units per second squared; (0, -9.81) after an engine reset.</summary>
    public static Vector2 Gravity
    {
        get => System.World.Gravity.ToNumerics();
        set => System.World.Gravity = value.ToAether();
    }

    /// <summary>Whether queries report triggers (true after an engine reset).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    private static PhysicsSystem2D System => PhysicsSystem2D.Instance;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or meet again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => System.SetLayersCollide(a, b, !ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => !System.LayersCollide(a, b);

    /// <summary>The collider containing the point that lies nearest the camera (lowest z), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var all = OverlapPointAll(point, layerMask);
        return all.Length == 0 ? null : all[0];
    }

    /// <summary>Every collider containing the point, nearest the camera (lowest z) first.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        System.Synchronise(0);
        return Containing(point, layerMask);
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> for
    /// <paramref name="distance"/> units and gives the first collider met; see <see cref="RayHit2D"/>
    /// for rays that start inside a collider or have no length.
    /// </summary>
    public static bool RayCast(Vector2 origin, Vector2 direction, out RayHit2D hit, float distance = MaxRayDistance, int layerMask = AllLayers)
    {
        var hits = Cast(origin, direction, distance, layerMask, firstOnly: true);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    /// <summary>Every collider the ray meets, nearest first, each once.</summary>
    public static RayHit2D[] RayCastAll(Vector2 origin, Vector2 direction, float distance = MaxRayDistance, int layerMask = AllLayers) =>
        Cast(origin, direction, distance, layerMask, firstOnly: false).ToArray();

    private static List<RayHit2D> Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool firstOnly)
    {
        if (float.IsNaN(distance) || distance < 0)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "Ray distance must be zero or positive.");
        System.Synchronise(0);
        var length = MathF.Min(distance, MaxRayDistance) * direction.Length();
        var hits = new List<RayHit2D>();
        var unit = length > NoLength ? Vector2.Normalize(direction) : Vector2.Zero;
        foreach (var inside in Containing(origin, layerMask))
            hits.Add(new RayHit2D(inside, origin, -unit, 0, 0));
        if (length <= NoLength || (firstOnly && hits.Count > 0))
            return hits;

        var end = origin + unit * MathF.Min(distance, MaxRayDistance);
        var span = Vector2.Distance(origin, end);
        var along = new List<RayHit2D>();
        System.World.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D c || !Accepts(c, fixture, layerMask) || hits.Any(h => h.Collider == c))
                return -1;
            along.Add(new RayHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * span, fraction));
            return firstOnly ? fraction : 1;
        }, origin.ToAether(), end.ToAether());

        foreach (var h in along.OrderBy(h => h.Fraction))
        {
            if (!hits.Any(x => x.Collider == h.Collider))
                hits.Add(h);
            if (firstOnly)
                break;
        }
        return hits;
    }

    private static Collider2D[] Containing(Vector2 point, int layerMask)
    {
        var p = point.ToAether();
        var box = new AABB(p, NoLength * 2, NoLength * 2);
        var found = new List<Collider2D>();
        System.World.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider2D c && !found.Contains(c) && Accepts(c, fixture, layerMask) && fixture.TestPoint(ref p))
                found.Add(c);
            return true;
        }, ref box);
        return found.OrderBy(c => c.Transform.Position.Z).ToArray();
    }

    private static bool Accepts(Collider2D collider, Fixture fixture, int layerMask) =>
        (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0 && (!fixture.IsSensor || System.QueriesHitTriggers);
}
