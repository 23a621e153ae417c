using System.Runtime.CompilerServices;
using Lantern;

namespace Varnock.Core;

/// <summary>
/// One hot class to bind on a <see cref="ClassBind"/>'s object, with its configured field values.
/// The public fields are scene data; the properties are run-time state of the binder.
/// </summary>
public sealed class ClassData
{
    /// <summary>Namespace of the hot class; empty for the global namespace.</summary>
    public string classNamespace = "HotUpdateScripts";

    public string className = "";

    /// <summary>Activate the instance after its fields are bound.</summary>
    public bool activeAfter = true;

    public FieldList fields = new();

    /// <summary>At least one field value was obtained in the last value pass.</summary>
    public bool BoundData { get; set; }

    /// <summary>The instance and its adaptor exist.</summary>
    public bool Added { get; set; }

    /// <summary>Activation has been done.</summary>
    public bool Activated { get; set; }

    /// <summary>The adaptor component that carries the instance.</summary>
    public Component? ClrInstance { get; set; }

    /// <summary>The reflection view of the hot class.</summary>
    public Type? ClassType { get; set; }

    /// <summary>The full name of the hot class.</summary>
    public string GetClassTypeName => classNamespace == "" ? className : classNamespace + "." + className;

    /// <summary>The namespaces of the hot classes, sorted, with one empty entry for the global namespace.</summary>
    public string[] Namespace =>
        Tools.Domain.LoadedTypes.Values
            .Select(t => t.ReflectionType)
            .Where(t => t.IsClass && t.FullName is { } name && !name.Contains('<') && !name.Contains('('))
            .Select(t => t.Namespace ?? "")
            .Where(ns => ns != "")
            .Distinct()
            .Append("")
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>The hot classes of <see cref="classNamespace"/>, by name within it, sorted.</summary>
    public string[] Classes
    {
        get
        {
            var prefix = classNamespace + ".";
            var types = Tools.Domain.LoadedTypes.Values
                .Select(t => t.ReflectionType)
                .Where(t => t.IsClass && !t.IsArray && !t.IsEnum && !t.IsDefined(typeof(CompilerGeneratedAttribute), false)
                    && t.FullName is { } name && !name.Contains('<'));
            types = classNamespace == ""
                ? types.Where(t => string.IsNullOrEmpty(t.Namespace) && !t.FullName!.Contains('.') && !t.FullName.Contains('+'))
                : types.Where(t => t.FullName!.StartsWith(prefix, StringComparison.Ordinal));
            return types
                .Select(t => classNamespace == "" ? t.FullName! : t.FullName!.Replace(prefix, "", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
    }
}
