using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lantern.Scenes;

namespace Lantern.Serialization;

/// <summary>
/// Writes scenes and prefabs in the format <see cref="SceneFile"/> reads: indented JSON, objects
/// parents first with ids from 1, every component with its saved fields, texts unescaped (readable
/// Chinese), vectors on one line. Assets are saved by their asset path. References that cannot be
/// saved (objects outside what is written, assets made at run time) are written as null with a
/// warning naming object and field.
/// </summary>
public static class SceneFileWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The file text of a scene: its root objects and their subtrees.</summary>
    public static string Write(Scene scene) => Write(scene.RootObjects, scene.Name);

    /// <summary>The file text of a prefab: <paramref name="root"/> and its subtree; the root's parent is not saved.</summary>
    public static string Write(SceneObject root) => Write([root], root.Name);

    /// <summary>The file text of several trees; <paramref name="label"/> names them in warnings.</summary>
    public static string Write(IReadOnlyList<SceneObject> roots, string label)
    {
        var context = new SceneWriteContext(label);
        var order = new List<SceneObject>();
        foreach (var root in roots)
            Collect(root, order, context);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", SceneFile.FormatVersion);
            writer.WriteStartArray("objects");
            foreach (var obj in order)
                WriteObject(writer, obj, context);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Collect(SceneObject obj, List<SceneObject> order, SceneWriteContext context) =>
        HierarchyWalk.PreOrder(obj.Transform, t =>
        {
            var o = t.SceneObject;
            if (o.IsDestroyed || context.Ids.ContainsKey(o))
                return false;
            order.Add(o);
            context.Ids[o] = order.Count;
            return true;
        });

    private static void WriteObject(Utf8JsonWriter writer, SceneObject obj, SceneWriteContext context)
    {
        writer.WriteStartObject();
        writer.WriteNumber("id", context.Ids[obj]);
        writer.WriteString("name", obj.Name);
        writer.WriteBoolean("active", obj.ActiveSelf);
        writer.WriteNumber("layer", obj.Layer);
        if (obj.Transform.Parent is { } parent && context.Ids.TryGetValue(parent.SceneObject, out var parentId))
            writer.WriteNumber("parent", parentId);
        writer.WriteStartArray("components");
        foreach (var component in obj.Components)
        {
            if (!component.IsDestroyed)
                WriteComponent(writer, obj, component, context);
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteComponent(Utf8JsonWriter writer, SceneObject obj, Component component, SceneWriteContext context)
    {
        var type = component.GetType();
        context.At(obj, type.FullName!);
        writer.WriteStartObject();
        writer.WriteString("type", type.FullName);
        if (component is Behaviour behaviour)
            writer.WriteBoolean("enabled", behaviour.Enabled);
        writer.WriteStartObject("fields");
        if (component is Transform transform)
            TransformPlacement.Write(writer, transform, context);
        FieldLayout.For(type).WriteFields(writer, component, context);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}
