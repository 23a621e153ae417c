using System.Reflection;

namespace Varnock.Pro.Runtime.Core;

/// <summary>A call that passes a slider's new value: the method takes exactly one float.</summary>
public class SliderHotEvent : HotEventBase
{
    public override bool MethodRequirement(MethodInfo method) => SingleParameterRule.Takes(method, typeof(float));
}
