using Lantern.Scripting;

namespace Varnock.Interface;

/// <summary>One group of registrations made on a freshly loaded hot-code domain before hot code runs.</summary>
public interface IRegisterHelper
{
    /// <summary>Makes this group's registrations on <paramref name="domain"/>.</summary>
    void Register(ScriptDomain domain);
}
