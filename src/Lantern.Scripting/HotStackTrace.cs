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
}
