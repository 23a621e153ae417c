/*
 * Converts one numeric field between its boxed value and JSON. Reading picks the range from the
 * type code of the field, while writing picks the form from the runtime type of the value. Two
 * helpers give and recognise the names of non-finite values, and they must agree on the three
 * spellings or written values cannot be read back.
 */
using System.Globalization;
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// Integer and floating-point fields as JSON numbers. Floats are written in their shortest exact
/// form; NaN and the infinities, which JSON numbers cannot hold, as the strings "NaN", "Infinity"
/// and "-Infinity". An integer field refuses fractions and values out of its range.
/// </summary>
internal sealed class NumberCodec(Type type) : ValueCodec
{
    private readonly TypeCode _code = Type.GetTypeCode(type);

    /// <summary>
    /// GetTypeCode reports an enum as its underlying integer type, so IsPrimitive is tested as well
    /// to keep enums out; decimal is not a primitive and needs its own test.
    /// </summary>
    public static bool Handles(Type type) => type.IsPrimitive && Type.GetTypeCode(type) is
        TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or
        TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double || type == typeof(decimal);

    public override object? Read(JsonElement json, SceneReadContext context)
    {
        // A string is accepted only for float and double fields and only as one of the three
        // names; other text, such as "1.5", falls through and is refused as not a number.
        if (json.ValueKind == JsonValueKind.String && _code is TypeCode.Single or TypeCode.Double && TryNonFinite(JsonText.Read(json), out var special))
            return _code == TypeCode.Single ? (object)(float)special : special;
        if (json.ValueKind != JsonValueKind.Number)
            throw Mismatch("a number", json);
        // Each arm boxes its own type, so a byte field gets a byte and not a widened number. The
        // finite tests matter because an oversized number can parse as infinity: 1e39 is refused
        // for a float field but fits a double.
        object? value = _code switch
        {
            TypeCode.Byte => json.TryGetByte(out var v) ? v : null,
            TypeCode.SByte => json.TryGetSByte(out var v) ? v : null,
            TypeCode.Int16 => json.TryGetInt16(out var v) ? v : null,
            TypeCode.UInt16 => json.TryGetUInt16(out var v) ? v : null,
            TypeCode.Int32 => json.TryGetInt32(out var v) ? v : null,
            TypeCode.UInt32 => json.TryGetUInt32(out var v) ? v : null,
            TypeCode.Int64 => json.TryGetInt64(out var v) ? v : null,
            TypeCode.UInt64 => json.TryGetUInt64(out var v) ? v : null,
            TypeCode.Single => json.TryGetSingle(out var v) && float.IsFinite(v) ? v : null,
            TypeCode.Double => json.TryGetDouble(out var v) && double.IsFinite(v) ? v : null,
            _ => json.TryGetDecimal(out var v) ? v : null,
        };
        return value ?? throw Mismatch(Expected(), json);
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        switch (value)
        {
            // The non-finite cases must come before the plain float and double cases, since
            // WriteNumberValue throws on such values.
            case float f when !float.IsFinite(f):
                writer.WriteStringValue(NonFiniteText(f));
                break;
            case double d when !double.IsFinite(d):
                writer.WriteStringValue(NonFiniteText(d));
                break;
            case float f:
                writer.WriteNumberValue(f);
                break;
            case double d:
                writer.WriteNumberValue(d);
                break;
            case decimal m:
                writer.WriteNumberValue(m);
                break;
            // A ulong above 9223372036854775807 would overflow the Convert.ToInt64 of the default
            // case, which serves the other integer types.
            case ulong u:
                writer.WriteNumberValue(u);
                break;
            default:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>A float as scene files write it inside vectors: shortest exact form, or a quoted non-finite name.</summary>
    public static string FloatText(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : $"\"{NonFiniteText(f)}\"";

    /// <summary>Reads one float of a vector: a number, or a non-finite name.</summary>
    public static bool TryReadFloat(JsonElement json, out float value)
    {
        // The value counts only when true is returned: 1e39 gives false although value may then
        // hold infinity.
        if (json.ValueKind == JsonValueKind.Number)
            return json.TryGetSingle(out value) && float.IsFinite(value);
        value = 0;
        if (json.ValueKind != JsonValueKind.String || !TryNonFinite(JsonText.Read(json), out var special))
            return false;
        value = (float)special;
        return true;
    }

    /// <summary>
    /// NaN &gt; 0 is false, so without the first test NaN would be written as "-Infinity".
    /// </summary>
    private static string NonFiniteText(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    private static bool TryNonFinite(string? text, out double value)
    {
        value = text switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        // The text is tested again because the 0 set for unknown text does not tell the caller
        // that nothing matched.
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private string Expected() => _code switch
    {
        TypeCode.Single or TypeCode.Double => "a finite number in range",
        TypeCode.Byte => "an integer from 0 to 255",
        TypeCode.SByte => "an integer from -128 to 127",
        TypeCode.Int16 => "a 16-bit integer",
        TypeCode.UInt16 => "an unsigned 16-bit integer",
        TypeCode.Int32 => "a 32-bit integer",
        TypeCode.UInt32 => "an unsigned 32-bit integer",
        TypeCode.Int64 => "a 64-bit integer",
        TypeCode.UInt64 => "an unsigned 64-bit integer",
        _ => "a decimal number in range",
    };
}
