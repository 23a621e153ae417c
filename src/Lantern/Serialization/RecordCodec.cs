using System.Collections;
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// Plain records (classes and structs of the game's own assemblies with saved fields) as JSON
/// objects of their fields, nested to any depth. A value whose class differs from the field's
/// declared type carries its class in "$type". Fields missing from the file keep the values the
/// record's constructor gives them.
/// </summary>
internal sealed class RecordCodec(Type type) : ValueCodec
{
    public const string TypeKey = "$type";

    /// <summary>True for a type saved field by field: not a collection, delegate, engine object or type of the base library.</summary>
    public static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsPointer && !type.IsByRef && !type.IsGenericTypeDefinition && !type.ContainsGenericParameters &&
        type.Assembly != typeof(object).Assembly && !typeof(IEnumerable).IsAssignableFrom(type) &&
        !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type) &&
        (type.IsClass || type.IsInterface || (type.IsValueType && !type.IsEnum));

    public override object? Read(JsonElement json, SceneReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw Mismatch($"an object ({type.Name})", json);
        var actual = ActualType(json);
        var layout = FieldLayout.For(actual);
        var record = layout.CreateInstance();
        layout.ReadInto(record, json, context, FieldLayout.NoReservedKeys);
        return record;
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        if (context.Depth >= SceneWriteContext.MaxDepth)
        {
            context.Warning($"records nested deeper than {SceneWriteContext.MaxDepth} levels (a record that contains itself?); written as null");
            writer.WriteNullValue();
            return;
        }
        var actual = value.GetType();
        writer.WriteStartObject();
        if (actual != type)
            writer.WriteString(TypeKey, actual.FullName);
        context.Depth++;
        FieldLayout.For(actual).WriteFields(writer, value, context);
        context.Depth--;
        writer.WriteEndObject();
    }

    private Type ActualType(JsonElement json)
    {
        if (!json.TryGetProperty(TypeKey, out var named))
        {
            if (type.IsAbstract || type.IsInterface)
                throw new SceneDataException($"'{type.FullName}' is abstract and the object names no \"{TypeKey}\"");
            return type;
        }
        var name = named.ValueKind == JsonValueKind.String ? JsonText.Read(named) : string.Empty;
        var actual = TypeResolver.Resolve(name);
        if (actual is null || !type.IsAssignableFrom(actual) || actual.IsAbstract || actual.IsInterface || !IsRecord(actual))
            throw new SceneDataException($"\"{TypeKey}\" {Describe(named)} does not name a concrete record type that fits '{type.FullName}'");
        return actual;
    }
}
