using System.Reflection;

namespace Varnock.Pro.Runtime.Core;

/// <summary>A call that passes an input field's text: the method takes exactly one string.</summary>
public class InputFieldHotEvent : HotEventBase
{
    public override bool MethodRequirement(MethodInfo method) => SingleParameterRule.Takes(method, typeof(string));
}
