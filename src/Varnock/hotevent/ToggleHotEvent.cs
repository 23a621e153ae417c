using System.Reflection;

namespace Varnock.Pro.Runtime.Core;

/// <summary>A call that passes a toggle's new state: the method takes exactly one bool.</summary>
public class ToggleHotEvent : HotEventBase
{
    public override bool MethodRequirement(MethodInfo method) => SingleParameterRule.Takes(method, typeof(bool));
}
