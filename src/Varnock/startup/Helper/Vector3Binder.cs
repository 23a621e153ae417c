using Lantern.Scripting;

namespace Varnock.Helper;

/// <summary>Binder of the three-component vector (<see cref="System.Numerics.Vector3"/>).</summary>
public sealed class Vector3Binder : ValueTypeBinder<System.Numerics.Vector3>
{
}
