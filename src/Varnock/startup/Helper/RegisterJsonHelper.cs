using Lantern.Scripting;
using Varnock.Core;
using Varnock.Interface;

namespace Varnock.Helper;

/// <summary>Records the framework's JSON converters (those of <see cref="VarnockJson.Options"/>) with the domain.</summary>
public sealed class RegisterJsonHelper : Singleton<RegisterJsonHelper>, IRegisterHelper
{
    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    public void Register(ScriptDomain domain)
    {
        foreach (var converter in VarnockJson.Converters)
            domain.RegisterJsonConverter(converter);
    }
}
