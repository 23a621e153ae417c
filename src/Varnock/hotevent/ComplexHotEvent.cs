using Varnock.Core;

namespace Varnock.Pro.Runtime.Core;

/// <summary>
/// A call with configured arguments, any method qualifying. <see cref="complexParameters"/> holds one
/// entry per method parameter, kept in step by <see cref="CheckParam"/>; <see cref="parameters"/> is
/// the old text form of the values, only carried over by <see cref="CheckVal"/>.
/// </summary>
public class ComplexHotEvent : HotEventBase
{
    public List<string>? parameters;

    public List<Parameter>? complexParameters = new();

    /// <summary>
    /// Makes the list one entry per parameter of the public method <see cref="HotEventBase.methodName"/>,
    /// in its order: an entry whose type (by full name) still fits its position keeps its value and
    /// takes the parameter's name; any other is replaced by a fresh one. Nothing changes without a
    /// class and method, or when the class has no public method of that name.
    /// </summary>
    public override void CheckParam()
    {
        if (MethodParameters() is not { } method)
            return;
        complexParameters ??= new();
        for (var i = 0; i < method.Length; i++)
        {
            var type = Tools.GetRealType(method[i].ParameterType)!;
            var name = method[i].Name ?? "";
            if (i >= complexParameters.Count)
                complexParameters.Add(new Parameter { Type = type, name = name });
            else if (complexParameters[i] is { Type: { } stored } kept && stored.FullName == type.FullName)
                kept.name = name;
            else
                complexParameters[i] = new Parameter { Type = type, name = name };
        }
        if (complexParameters.Count > method.Length)
            complexParameters.RemoveRange(method.Length, complexParameters.Count - method.Length);
    }

    /// <summary>Gives entries without a type the type of their parameter, then <see cref="CheckParam"/>.</summary>
    public void SetType()
    {
        if (MethodParameters() is { } method && complexParameters is not null)
        {
            for (var i = 0; i < method.Length && i < complexParameters.Count; i++)
            {
                if (complexParameters[i] is { Type: null } untyped)
                    untyped.Type = Tools.GetRealType(method[i].ParameterType);
            }
        }
        CheckParam();
    }

    /// <summary>Copies the old text values into the entries at the same positions, then drops the old list.</summary>
    public void CheckVal()
    {
        if (parameters is null)
            return;
        if (complexParameters is not null)
        {
            for (var i = 0; i < parameters.Count && i < complexParameters.Count; i++)
            {
                if (complexParameters[i] is { } entry)
                    entry.value = parameters[i];
            }
        }
        parameters = null;
    }

    public void UpdateVal() => CheckParam();

    private System.Reflection.ParameterInfo[]? MethodParameters()
    {
        if (string.IsNullOrEmpty(className) || string.IsNullOrEmpty(methodName) || Tools.GetHotType(className) is not { } type)
            return null;
        return Tools.GetHotMethodParams(type, methodName);
    }
}
