using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Lantern.Scripting;

/// <summary>Reads the hot frames of the current thread's stack.</summary>
internal static class HotStackTrace
{
    /// <summary>One line per hot frame, innermost first: "at Type.Method(Params) in file:line N".</summary>
    public static string Format(Func<Assembly, bool> isHot)
    {
        var text = new StringBuilder();
        foreach (var frame in new StackTrace(1, fNeedFileInfo: true).GetFrames())
        {
            if (frame.GetMethod() is not { DeclaringType: { } type } method || !isHot(type.Assembly))
                continue;
            if (text.Length > 0)
                text.Append('\n');
            text.Append("at ").Append(type.FullName).Append('.').Append(method.Name).Append('(');
            text.AppendJoin(", ", method.GetParameters().Select(p => $"{p.ParameterType.Name} {p.Name}"));
            text.Append(')');
            if (frame.GetFileName() is { Length: > 0 } file)
                text.Append(" in ").Append(file).Append(":line ").Append(frame.GetFileLineNumber());
        }
        return text.ToString();
    }

    /// <summary>
    /// The method of the nearest frame outside the pass-through assemblies and outside
    /// <paramref name="facade"/> (and the types nested in it), or null when there is none.
    /// </summary>
    public static MethodBase? Caller(IReadOnlyCollection<Assembly> passThrough, Type? facade)
    {
        foreach (var frame in new StackTrace(1, fNeedFileInfo: false).GetFrames())
        {
            if (frame.GetMethod() is not { DeclaringType: { } type } method || passThrough.Contains(type.Assembly) || IsIn(type, facade))
                continue;
            return method;
        }
        return null;
    }

    /// <summary>
    /// True when the nearest frame outside the pass-through assemblies (the engine, the domain, the
    /// code that asks) belongs to hot code.
    /// </summary>
    public static bool CallerIsHot(Func<Assembly, bool> isHot, IReadOnlyCollection<Assembly> passThrough)
    {
        foreach (var frame in new StackTrace(1, fNeedFileInfo: false).GetFrames())
        {
            if (frame.GetMethod()?.DeclaringType?.Assembly is not { } assembly || passThrough.Contains(assembly))
                continue;
            return isHot(assembly);
        }
        return false;
    }

    private static bool IsIn(Type type, Type? facade)
    {
        for (var t = type; facade is not null && t is not null; t = t.DeclaringType)
        {
            if (t == facade)
                return true;
        }
        return false;
    }
}
