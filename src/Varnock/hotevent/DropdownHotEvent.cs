using System.Reflection;

namespace Varnock.Pro.Runtime.Core;

/// <summary>A call that passes a dropdown's chosen index: the method takes exactly one int.</summary>
public class DropdownHotEvent : HotEventBase
{
    public override bool MethodRequirement(MethodInfo method) => SingleParameterRule.Takes(method, typeof(int));
}
