using System.Collections;
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// Lists (<see cref="List{T}"/> and classes derived from it) as JSON arrays; an element that does
/// not fit is reported and left at its default.
/// </summary>
internal sealed class ListCodec(Type listType, ValueCodec element) : ValueCodec
{
    private readonly Type _itemType = ElementTypeOf(listType)!;

    /// <summary>The element type when <paramref name="type"/> is a list that scene files hold, else null.</summary>
    public static Type? ElementTypeOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                return t.GetGenericArguments()[0];
        }
        return null;
    }

    public override object? Read(JsonElement json, SceneReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Array)
            throw Mismatch("an array", json);
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            list.Add(TryReadItem(element, item, i, context, out var value) ? value : Default(_itemType));
            i++;
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        if (value is not IList list)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        for (var i = 0; i < list.Count; i++)
            WriteItem(writer, element, list[i], i, context);
        writer.WriteEndArray();
    }

    /// <summary>Reads element <paramref name="index"/>; on a mismatch reports it and returns false.</summary>
    internal static bool TryReadItem(ValueCodec codec, JsonElement item, int index, SceneReadContext context, out object? value)
    {
        context.Enter(index);
        try
        {
            value = codec.Read(item, context);
            return true;
        }
        catch (SceneDataException e)
        {
            context.Error(e.Message);
            value = null;
            return false;
        }
        finally
        {
            context.Leave();
        }
    }

    internal static void WriteItem(Utf8JsonWriter writer, ValueCodec codec, object? value, int index, SceneWriteContext context)
    {
        context.Enter(index);
        codec.Write(writer, value, context);
        context.Leave();
    }

    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;
}
