using Lantern.Scripting;

namespace Varnock.Helper;

/// <summary>Binder of the rotation quaternion (<see cref="System.Numerics.Quaternion"/>).</summary>
public sealed class QuaternionBinder : ValueTypeBinder<System.Numerics.Quaternion>
{
}
