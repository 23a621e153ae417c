using Lantern.Assets;
using Lantern.Scenes;

namespace Lantern.Serialization;

/// <summary>
/// Builds the objects of a parsed file. Order:
/// <list type="number">
/// <item>every object is created inactive in the target scene, then parented as the file says (roots under the given parent);</item>
/// <item>components are added in file order (a transform entry sets or replaces the object's transform);</item>
/// <item>fields are set on every component, so references to any object or component of the file resolve;</item>
/// <item>each component is told its fields were loaded;</item>
/// <item>children take their active switch, then each root in file order, which brings the tree to life (Awake sees the values);</item>
/// <item>fields put off because a sprite of theirs names an atlas nobody answered for are read again,
/// so a handler that woke with the tree can answer.</item>
/// </list>
/// An unknown component type, a bad parent or a field that does not fit is logged and skipped.
/// </summary>
internal static class SceneBuilder
{
    public static IReadOnlyList<SceneObject> Build(SceneFile file, Scene scene, Transform? parent, IAssetProvider assets)
    {
        var context = new SceneReadContext(file.FileName, assets);
        var built = CreateObjects(file, scene, context);
        var roots = Parent(built, parent, context);
        var components = AddComponents(built, context);
        SetFields(components, context);
        Activate(built, roots);
        context.ReadPutOffFields();
        return roots.Select(r => r.Object).ToArray();
    }

    private static List<(SceneObjectEntry Entry, SceneObject Object)> CreateObjects(SceneFile file, Scene scene, SceneReadContext context)
    {
        var built = new List<(SceneObjectEntry, SceneObject)>(file.Objects.Count);
        foreach (var entry in file.Objects)
        {
            var obj = new SceneObject(entry.Name, scene) { Layer = entry.Layer };
            obj.SetActive(false);
            built.Add((entry, obj));
            if (entry.Id is { } id && !context.Objects.TryAdd(id, obj))
            {
                context.At(entry, string.Empty);
                context.Error($"id {id} is used by an earlier object; references to it mean the earlier one.");
            }
        }
        return built;
    }

    private static List<(SceneObjectEntry Entry, SceneObject Object)> Parent(
        List<(SceneObjectEntry Entry, SceneObject Object)> built, Transform? parent, SceneReadContext context)
    {
        foreach (var (entry, obj) in built)
        {
            if (entry.Parent is not { } parentId)
                continue;
            context.At(entry, string.Empty);
            if (!context.Objects.TryGetValue(parentId, out var p) || p == obj)
            {
                context.Error($"parent id {parentId} is not another object of the file; the object is a root.");
                continue;
            }
            try
            {
                obj.Transform.SetParent(p.Transform, false);
            }
            catch (InvalidOperationException)
            {
                context.Error($"parent id {parentId} lies below this object; the object is a root.");
            }
        }
        var roots = built.Where(b => b.Object.Transform.Parent is null).ToList();
        if (parent is not null)
        {
            foreach (var (_, root) in roots)
                root.Transform.SetParent(parent, false);
        }
        return roots;
    }

    private static List<(SceneObjectEntry Entry, SceneComponentEntry Data, object Target)> AddComponents(
        List<(SceneObjectEntry Entry, SceneObject Object)> built, SceneReadContext context)
    {
        var added = new List<(SceneObjectEntry, SceneComponentEntry, object)>();
        foreach (var (entry, obj) in built)
        {
            var transformSeen = false;
            foreach (var data in entry.Components)
            {
                context.At(entry, data.TypeName);
                var type = TypeResolver.Resolve(data.TypeName);
                if (type is null)
                {
                    context.Error("unknown component type; skipped.");
                    continue;
                }
                if (typeof(Transform).IsAssignableFrom(type))
                {
                    if (transformSeen)
                    {
                        context.Error("the object already has a transform entry; skipped.");
                        continue;
                    }
                    transformSeen = true;
                }
                if (TryAdd(obj, type, context) is not { } target)
                    continue;
                if (!data.Enabled && target is Behaviour behaviour)
                    behaviour.Enabled = false;
                added.Add((entry, data, target));
            }
        }
        return added;
    }

    /// <summary>Adds (or, for the plain transform, takes) the component; returns what its fields go to.</summary>
    private static object? TryAdd(SceneObject obj, Type type, SceneReadContext context)
    {
        if (type == typeof(Transform))
            return obj.Transform;
        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception e) when (e is ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
        {
            context.Error($"cannot be added ({(e.InnerException ?? e).Message}); skipped.");
            return null;
        }
        // A hot-code class is carried by an adaptor; its fields belong to the carried instance.
        return !type.IsInstanceOfType(component) && component.Carried is { } carried && type.IsInstanceOfType(carried) ? carried : component;
    }

    private static void SetFields(List<(SceneObjectEntry Entry, SceneComponentEntry Data, object Target)> components, SceneReadContext context)
    {
        foreach (var (entry, data, target) in components)
        {
            if (data.Fields is not { } fields)
                continue;
            context.At(entry, data.TypeName);
            var reserved = FieldLayout.NoReservedKeys;
            if (target is Transform transform)
            {
                TransformPlacement.Read(transform, fields, context);
                reserved = TransformPlacement.Keys;
            }
            FieldLayout.For(target.GetType()).ReadInto(target, fields, context, reserved);
        }
        foreach (var (_, _, target) in components)
        {
            if (target is not Component component)
                continue;
            try
            {
                component.OnFieldsLoaded();
            }
            catch (Exception e)
            {
                Engine.ReportException(e, component);
            }
        }
    }

    private static void Activate(List<(SceneObjectEntry Entry, SceneObject Object)> built, List<(SceneObjectEntry Entry, SceneObject Object)> roots)
    {
        var isRoot = roots.Select(r => r.Object).ToHashSet();
        foreach (var (entry, obj) in built)
        {
            if (!isRoot.Contains(obj))
                obj.SetActive(entry.Active);
        }
        foreach (var (entry, root) in roots)
        {
            try
            {
                root.SetActive(entry.Active);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, root);
            }
        }
    }
}
