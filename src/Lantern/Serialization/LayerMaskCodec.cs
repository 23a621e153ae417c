/*
 * Stores a layer mask field as one JSON integer and refuses other JSON on reading.
 */
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>A <see cref="LayerMask"/> as the JSON number of its bits.</summary>
internal sealed class LayerMaskCodec : ValueCodec
{
    public override object? Read(JsonElement json, SceneReadContext context)
    {
        // TryGetInt32 refuses fractions and numbers outside the signed range: 4294967295 throws,
        // -1 is read.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var value))
            return new LayerMask(value);
        throw Mismatch("a layer mask (a 32-bit integer)", json);
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context) =>
        writer.WriteNumberValue(((LayerMask)value!).Value);
}
