using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lantern.Physics2D;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The 2D matrix of a transform's local placement (scale, then turn about z, then move).</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var right = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(MathF.Atan2(right.Y, right.X)) *
               Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>Length of the images of the x and y axes: the scale a matrix applies.</summary>
    public static Vector2 AxisScale(Matrix3x2 m) => new(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
}
