using System.Reflection;
using Varnock.Core;

namespace Varnock.Pro.Runtime.Core;

/// <summary>The method rule of the records whose control passes one value: exactly one parameter, of that value's type.</summary>
internal static class SingleParameterRule
{
    public static bool Takes(MethodInfo method, Type valueType) =>
        method.GetParameters() is [var parameter] && Tools.GetRealType(parameter.ParameterType) == valueType;
}
