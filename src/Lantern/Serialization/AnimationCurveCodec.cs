/*
 * Converts animation curves to and from scene JSON. Read checks the outer object, turns each item
 * of the array into a keyframe through ReadKey and adds it to a new curve; the first bad key
 * throws, so a partly filled curve is never returned. Write assembles the JSON text itself, four
 * numbers per key, in the order ReadKey takes them back.
 */
using System.Text;
using System.Text.Json;
using Lantern.Animation;

namespace Lantern.Serialization;

/// <summary>
/// Animation curves as <c>{"keys": [[time, value, inTangent, outTangent], ...]}</c>; a key may leave
/// out its two tangents (flat). An infinite tangent (a held step) is written "Infinity" or "-Infinity".
/// </summary>
internal sealed class AnimationCurveCodec : ValueCodec
{
    private const string KeysKey = "keys";

    public override object? Read(JsonElement json, SceneReadContext context)
    {
        // JSON null stands for no curve, matching the null that Write puts out for a missing one.
        if (json.ValueKind == JsonValueKind.Null)
            return null;
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(KeysKey, out var keys) || keys.ValueKind != JsonValueKind.Array)
            throw Mismatch("an animation curve {\"keys\": [[time, value, inTangent, outTangent], ...]}", json);
        var curve = new AnimationCurve();
        var index = 0;
        foreach (var item in keys.EnumerateArray())
        {
            var key = ReadKey(item, index);
            // A negative result means the curve refused the key, which is reported as a repeated
            // time: with times 0, 1, 1 the error names key 2.
            if (curve.AddKey(key) < 0)
                throw new SceneDataException($"key {index} of the animation curve: a key at time {NumberCodec.FloatText(key.Time)} comes earlier");
            index++;
        }
        return curve;
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        if (value is not AnimationCurve curve)
        {
            writer.WriteNullValue();
            return;
        }
        var text = new StringBuilder("{\"").Append(KeysKey).Append("\": [");
        for (var i = 0; i < curve.Length; i++)
        {
            var key = curve[i];
            text.Append(i > 0 ? ", [" : "[")
                .Append(NumberCodec.FloatText(key.Time)).Append(", ")
                .Append(NumberCodec.FloatText(key.Value)).Append(", ")
                .Append(NumberCodec.FloatText(key.InTangent)).Append(", ")
                .Append(NumberCodec.FloatText(key.OutTangent)).Append(']');
        }
        // The writer does not check raw text, so the pieces appended above must already form valid
        // JSON.
        writer.WriteRawValue(text.Append("]}").ToString(), skipInputValidation: true);
    }

    private static Keyframe ReadKey(JsonElement item, int index)
    {
        // An item that is not an array counts as length 0, so it fails with the same message as a
        // wrong element count.
        var length = item.ValueKind == JsonValueKind.Array ? item.GetArrayLength() : 0;
        if (length is not (2 or 4))
            throw new SceneDataException($"key {index} of the animation curve: expected [time, value] or [time, value, inTangent, outTangent], found {Describe(item)}");
        // Elements left out stay 0, so [0.5, 2] becomes a key at time 0.5 with value 2 and both
        // tangents 0.
        var parts = new float[4];
        var i = 0;
        foreach (var part in item.EnumerateArray())
        {
            // Time and value must be finite; a tangent may be infinite (a held step).
            if (!NumberCodec.TryReadFloat(part, out parts[i]) || float.IsNaN(parts[i]) || (i < 2 && !float.IsFinite(parts[i])))
                throw new SceneDataException($"key {index} of the animation curve, element {i}: expected {(i < 2 ? "a finite number" : "a number or an infinity")}, found {Describe(part)}");
            i++;
        }
        return new Keyframe(parts[0], parts[1], parts[2], parts[3]);
    }
}
