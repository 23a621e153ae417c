using Lantern;
using Lantern.Scripting;

namespace HotBinding.Native;

/// <summary>A custom adaptor: hot classes derive from it, and a component of it carries them.</summary>
public class CustomCarrier : ScriptComponent, IAdaptor
{
    public object? instance;
    public ScriptDomain? appdomain;

    public object? HotInstance => instance;

    public ScriptDomain? Domain => appdomain;
}
