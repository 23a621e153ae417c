using System.Collections;
using System.Runtime.CompilerServices;

namespace Lantern.Serialization;

/// <summary>
/// Deep-copies a scene object tree. Clones are built inactive, their components' saved fields are
/// copied with every reference into the source tree remapped to its clone (references outside stay),
/// then the clone root takes the source's active switch, so Awake sees the copied values.
/// </summary>
internal sealed class ObjectCloner
{
    // Whether a struct type holds references; weak keys, so a hot struct type does not keep its unloaded assembly alive.
    private static readonly ConditionalWeakTable<Type, StrongBox<bool>> StructKinds = new();

    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, object> _copied = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Clones <paramref name="source"/> and its subtree under <paramref name="parent"/> (null: a root of
    /// <paramref name="scene"/>, or of the active scene).
    /// </summary>
    public SceneObject Clone(SceneObject source, Scenes.Scene? scene, Transform? parent, bool worldPositionStays)
    {
        scene = parent?.SceneObject.Scene ?? scene ?? Scenes.SceneManager.ActiveScene;
        var root = CreateTree(source, scene);
        if (worldPositionStays)
        {
            root.Transform.Position = source.Transform.Position;
            root.Transform.Rotation = source.Transform.Rotation;
        }
        if (parent is not null)
            root.Transform.SetParent(parent, worldPositionStays);
        foreach (var (from, to) in _map.ToArray())
        {
            if (from is Component c && to is Component copy && c is not Transform)
                CopyFields(c, copy);
        }
        root.Name = source.Name + "(Clone)";
        foreach (var (from, to) in _map)
        {
            if (from is Component c && to is Component copy)
                copy.OnCloned(c);
        }
        root.SetActive(source.ActiveSelf);
        return root;
    }

    /// <summary>The clone made of an object or component of the source tree.</summary>
    public EngineObject CloneOf(EngineObject original) => _map[original];

    // Parents before children, each copy put under its parent's copy as soon as it is made (an object
    // without children is moved without a walk), children in sibling order.
    private SceneObject CreateTree(SceneObject source, Scenes.Scene scene)
    {
        SceneObject? root = null;
        HierarchyWalk.PreOrder(source.Transform, t =>
        {
            var copy = CreateObject(t.SceneObject, scene);
            if (root is null)
                root = copy;
            else
            {
                copy.Transform.SetParent(((SceneObject)_map[t.Parent!.SceneObject]).Transform, false);
                copy.SetActive(t.SceneObject.ActiveSelf);
            }
            return true;
        });
        return root!;
    }

    private SceneObject CreateObject(SceneObject source, Scenes.Scene scene)
    {
        var copy = new SceneObject(source.Name, scene) { Layer = source.Layer };
        copy.SetActive(false);
        _map[source] = copy;
        if (source.Transform.GetType() != typeof(Transform))
            copy.AttachComponent((Transform)Activator.CreateInstance(source.Transform.GetType(), nonPublic: true)!);
        copy.Transform.CopyPlacementFrom(source.Transform);
        _map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b && clone is Behaviour cb)
                cb.Enabled = b.Enabled;
            copy.AttachComponent(clone);
            _map[c] = clone;
        }
        return copy;
    }

    private void CopyFields(object from, object to)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from)));
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return _map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string or Delegate:
                return value;
            case Type:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
            return HoldsReferences(type) ? CopyStruct(value) : value;
        if (_copied.TryGetValue(value, out var done))
            return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            _copied[value] = copy;
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i)), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            _copied[value] = copy;
            foreach (var item in list)
                copy.Add(CopyValue(item));
            return copy;
        }
        if (value is IEnumerable)
            return value;
        var record = type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(type)! : RuntimeHelpers.GetUninitializedObject(type);
        _copied[value] = record;
        CopyFields(value, record);
        return record;
    }

    // A boxed copy of the whole struct, then its saved fields copied deeply into it, so references
    // it holds are remapped and lists it holds are not shared with the source.
    private object CopyStruct(object value)
    {
        var copy = RuntimeHelpers.GetObjectValue(value)!;
        CopyFields(value, copy);
        return copy;
    }

    /// <summary>True for a struct with saved fields that hold references, directly or in nested structs.</summary>
    private static bool HoldsReferences(Type type) => StructKinds.GetValue(type, static t => new StrongBox<bool>(Search(t, 0))).Value;

    private static bool Search(Type type, int depth)
    {
        if (type.IsPrimitive || type.IsEnum || depth > 8)
            return false;
        foreach (var field in SerializedFields.Of(type))
        {
            var fieldType = field.FieldType;
            if ((!fieldType.IsValueType && fieldType != typeof(string)) || (fieldType != type && Search(fieldType, depth + 1)))
                return true;
        }
        return false;
    }
}
