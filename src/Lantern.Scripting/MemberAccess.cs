using System.Reflection;

namespace Lantern.Scripting;

/// <summary>
/// Finds and sets fields and properties by name, public or not, instance or static, declared on the
/// type or any of its bases (a base's private field is only visible walking the bases one by one).
/// Fields win over properties of the same name.
/// </summary>
public static class MemberAccess
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The field named <paramref name="name"/> on the type or its nearest base that declares one.</summary>
    public static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, Declared);
            if (field is not null)
                return field;
        }
        return null;
    }

    /// <summary>The non-indexed property named <paramref name="name"/> on the type or its nearest base.</summary>
    public static PropertyInfo? FindProperty(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var property in t.GetProperties(Declared))
            {
                if (property.Name == name && property.GetIndexParameters().Length == 0)
                    return property;
            }
        }
        return null;
    }

    /// <summary>The declared type of the field or property named <paramref name="name"/>, or null.</summary>
    public static Type? GetMemberType(Type type, string name) =>
        FindField(type, name)?.FieldType ?? FindProperty(type, name)?.PropertyType;

    /// <summary>Reads a field or property of <paramref name="target"/>.</summary>
    /// <exception cref="MissingMemberException">The type has no such member.</exception>
    public static object? GetValue(object target, string name) => GetValue(target.GetType(), target, name);

    /// <summary>Reads a field or property declared on <paramref name="type"/> or its bases; <paramref name="target"/> is null for statics.</summary>
    public static object? GetValue(Type type, object? target, string name)
    {
        if (FindField(type, name) is { } field)
        {
            Require(target, field.IsStatic, type, name);
            return field.GetValue(field.IsStatic ? null : target);
        }
        if (FindProperty(type, name) is { GetMethod: { } getter })
        {
            Require(target, getter.IsStatic, type, name);
            return HotCall.Invoke(getter, getter.IsStatic ? null : target, null);
        }
        throw new MissingMemberException($"'{type.FullName}' has no readable field or property '{name}'.");
    }

    /// <summary>
    /// Sets a field or property of <paramref name="target"/>. A get-only auto-property is set through
    /// its backing field.
    /// </summary>
    /// <exception cref="MissingMemberException">The type has no such member.</exception>
    /// <exception cref="InvalidOperationException">The member cannot be written (static readonly, no setter).</exception>
    /// <exception cref="ArgumentException">The value does not fit the member's type.</exception>
    public static void SetValue(object target, string name, object? value) => SetValue(target.GetType(), target, name, value);

    /// <summary>Sets a field or property declared on <paramref name="type"/> or its bases; <paramref name="target"/> is null for statics.</summary>
    public static void SetValue(Type type, object? target, string name, object? value)
    {
        if (FindField(type, name) is { } field)
        {
            SetField(field, target, value);
            return;
        }
        if (FindProperty(type, name) is not { } property)
            throw new MissingMemberException($"'{type.FullName}' has no field or property '{name}'.");
        if (property.SetMethod is { } setter)
        {
            Require(target, setter.IsStatic, type, name);
            HotCall.Invoke(setter, setter.IsStatic ? null : target, [value]);
            return;
        }
        var backing = FindField(property.DeclaringType!, $"<{name}>k__BackingField")
            ?? throw new InvalidOperationException($"Property '{type.FullName}.{name}' has no setter.");
        SetField(backing, target, value);
    }

    private static void SetField(FieldInfo field, object? target, object? value)
    {
        if (field.IsStatic && field.IsInitOnly)
            throw new InvalidOperationException($"Field '{field.DeclaringType?.FullName}.{field.Name}' is static readonly and cannot be set.");
        if (field.IsLiteral)
            throw new InvalidOperationException($"Field '{field.DeclaringType?.FullName}.{field.Name}' is a constant and cannot be set.");
        Require(target, field.IsStatic, field.DeclaringType!, field.Name);
        field.SetValue(field.IsStatic ? null : target, value);
    }

    private static void Require(object? target, bool isStatic, Type type, string name)
    {
        if (!isStatic && target is null)
            throw new ArgumentNullException(nameof(target), $"'{type.FullName}.{name}' is an instance member and needs a target.");
    }
}
