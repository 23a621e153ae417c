using Lantern;

namespace Varnock.Core.DO_NOT_USE;

/// <summary>The native base that carries hot classes which are not script components.</summary>
public class ClassBindNonScriptComponent : ScriptComponent
{
}
