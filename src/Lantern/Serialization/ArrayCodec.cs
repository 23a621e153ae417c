/*
 * Reads and writes arrays item by item through ListCodec's item helpers, using the codec given for
 * the element type.
 */
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>One-dimensional arrays as JSON arrays; an element that does not fit is reported and left at its default.</summary>
internal sealed class ArrayCodec(Type elementType, ValueCodec element) : ValueCodec
{
    public override object? Read(JsonElement json, SceneReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Array)
            throw Mismatch("an array", json);
        // The JSON length fixes the size up front, and each slot starts at the element type's
        // default.
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (ListCodec.TryReadItem(element, item, i, context, out var value))
                array.SetValue(value, i);
            // The index advances past a refused item too, so later items keep their places: if the
            // second of three ints is refused, 1, ?, 3 becomes 1, 0, 3.
            i++;
        }
        return array;
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        if (value is not Array array)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        for (var i = 0; i < array.Length; i++)
            ListCodec.WriteItem(writer, element, array.GetValue(i), i, context);
        writer.WriteEndArray();
    }
}
