using Lantern.Scripting;
using Varnock.Core;
using Varnock.Interface;

namespace Varnock.Helper;

/// <summary>Registers one instance of every cross-binding adaptor class of the framework's assembly.</summary>
public sealed class RegisterCrossBindingAdaptorHelper : Singleton<RegisterCrossBindingAdaptorHelper>, IRegisterHelper
{
    // The framework's assembly does not change, so it is scanned once; every domain gets its own adaptor instances.
    private static readonly Lazy<Type[]> AdaptorTypes = new(() => typeof(InitVarnock).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.IsAbstract && typeof(CrossBindingAdaptor).IsAssignableFrom(t))
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray());

    public static void HelperRegister(ScriptDomain domain) => Instance.Register(domain);

    /// <exception cref="MissingMethodException">An adaptor class has no parameterless constructor.</exception>
    public void Register(ScriptDomain domain)
    {
        foreach (var type in AdaptorTypes.Value)
            domain.RegisterCrossBindingAdaptor((CrossBindingAdaptor)Activator.CreateInstance(type)!);
    }
}
