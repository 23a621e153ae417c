using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lantern.Serialization;

/// <summary>
/// The fields that make up a type's saved state, cached per type: public instance fields and those
/// marked <see cref="SerializedAttribute"/>, minus read-only, <see cref="NonSerializedAttribute"/> and
/// delegate fields. Base classes come first; the engine's own bases (component, behaviour) add none.
/// </summary>
public static class SerializedFields
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    // Weak keys: the fields of a hot type must not keep its unloaded assembly alive.
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetValue(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
            chain.Push(t);
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) ||
        t == typeof(ScriptComponent) || t == typeof(ValueType);
}
