/*
 * Carries Type-valued fields, for which ValueCodec.Create picks it, through JSON as a string or
 * null.
 */
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>A type reference as its full name, found again through <see cref="TypeResolver"/>.</summary>
internal sealed class TypeNameCodec : ValueCodec
{
    public override object? Read(JsonElement json, SceneReadContext context)
    {
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.String)
            throw Mismatch("a type name", json);
        var name = JsonText.Read(json);
        // An empty string fails here too, since Resolve returns null for it.
        return TypeResolver.Resolve(name) ?? throw new SceneDataException($"unknown type '{name}'");
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        // FullName leaves out the type's own assembly, so Resolve's lookup order decides between
        // types sharing a name.
        if (value is Type type)
            writer.WriteStringValue(type.FullName);
        else
            writer.WriteNullValue();
    }
}
