using Lantern.Scripting;
using Varnock.Core;
using Varnock.Interface;

namespace Varnock.Helper;

/// <summary>Registers one instance of every cross-binding adaptor class of the framework's assembly.</summary>
public sealed class RegisterCrossBindingAdaptorHelper : Singleton<RegisterCrossBindingAdaptorHelper>, IRegisterHelper
{
    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    /// <exception cref="MissingMethodException">An adaptor class has no parameterless constructor.</exception>
    public void Register(ScriptDomain domain)
    {
        var adaptors = typeof(InitVarnock).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && typeof(CrossBindingAdaptor).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in adaptors)
            domain.RegisterCrossBindingAdaptor((CrossBindingAdaptor)Activator.CreateInstance(type)!);
    }
}
