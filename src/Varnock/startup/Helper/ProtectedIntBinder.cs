using Lantern.Scripting;

namespace Varnock.Helper;

/// <summary>Binder of the protected integer (<see cref="Varnock.Core.Protected{T}"/>).</summary>
public sealed class ProtectedIntBinder : ValueTypeBinder<Varnock.Core.Protected<int>>
{
}
