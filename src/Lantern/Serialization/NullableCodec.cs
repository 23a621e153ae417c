using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>A nullable value type: null, or the value as its own codec writes it.</summary>
internal sealed class NullableCodec(ValueCodec inner) : ValueCodec
{
    public override object? Read(JsonElement json, SceneReadContext context) =>
        json.ValueKind == JsonValueKind.Null ? null : inner.Read(json, context);

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        if (value is null)
            writer.WriteNullValue();
        else
            inner.Write(writer, value, context);
    }
}
