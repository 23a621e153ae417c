using System.Numerics;

namespace Lantern.Physics2D;

/// <summary>A position and an angle about z (radians) in the x-y plane.</summary>
internal readonly record struct Pose2D(Vector2 Position, float Angle)
{
    /// <summary>The world pose of a transform: its x-y position and the turn of its right axis.</summary>
    public static Pose2D Of(Transform t)
    {
        var p = t.Position;
        var right = t.Right;
        return new Pose2D(new Vector2(p.X, p.Y), MathF.Atan2(right.Y, right.X));
    }
}
