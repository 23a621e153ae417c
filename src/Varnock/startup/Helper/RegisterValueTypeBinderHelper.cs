using Lantern.Scripting;
using Varnock.Core;
using Varnock.Interface;

namespace Varnock.Helper;

/// <summary>Registers the value types hot code passes without boxing: the engine's vectors and rotation, and the protected integer.</summary>
public sealed class RegisterValueTypeBinderHelper : Singleton<RegisterValueTypeBinderHelper>, IRegisterHelper
{
    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    public void Register(ScriptDomain domain)
    {
        domain.RegisterValueTypeBinder(new Vector3Binder());
        domain.RegisterValueTypeBinder(new QuaternionBinder());
        domain.RegisterValueTypeBinder(new Vector2Binder());
        domain.RegisterValueTypeBinder(new ProtectedIntBinder());
    }
}
