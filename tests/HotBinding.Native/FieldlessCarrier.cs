using Lantern;
using Lantern.Scripting;

namespace HotBinding.Native;

/// <summary>A custom adaptor without the "instance" and "appdomain" fields the binder needs.</summary>
public class FieldlessCarrier : ScriptComponent, IAdaptor
{
    public object? HotInstance => null;

    public ScriptDomain? Domain => null;
}
