using Lantern.Scripting;

namespace Varnock.Helper;

/// <summary>Binder of the two-component vector (<see cref="System.Numerics.Vector2"/>).</summary>
public sealed class Vector2Binder : ValueTypeBinder<System.Numerics.Vector2>
{
}
