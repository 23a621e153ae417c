using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Lantern.Physics2D;

/// <summary>The inputs a collider's fixtures were made from: the body, the shape's frame in it, its values and filtering.</summary>
internal readonly record struct ColliderKey(Body? Body, Matrix3x2 ToBody, int Version, int Layer, int FilterVersion);
