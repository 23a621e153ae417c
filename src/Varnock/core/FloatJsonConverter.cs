/*
 * Writes a float by way of its own shortest text and reads one by narrowing a double or parsing
 * text, with the invariant culture throughout so a machine's decimal comma cannot matter.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnock.Core;

/// <summary>
/// Floats as JSON numbers with their shortest decimal text (0.1f is written 0.1, not 0.100000001);
/// read from a number or from a text holding one.
/// </summary>
public sealed class FloatJsonConverter : JsonConverter<float>
{
    /// <summary>
    /// The text case parses inside its guard, so text such as "abc" falls through to the same
    /// exception as true or an object.
    /// </summary>
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Number => (float)reader.GetDouble(),
        JsonTokenType.String when float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) => value,
        _ => throw new JsonException($"A float is read from a number or a text holding one, not from {Describe(ref reader)}."),
    };

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (!float.IsFinite(value))
            throw new JsonException($"The float {value.ToString(CultureInfo.InvariantCulture)} has no JSON number form.");
        // Widening 0.1f directly would give 0.10000000149011612; its text "0.1" parsed as a double
        // stays 0.1.
        writer.WriteNumberValue(double.Parse(value.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// GetString throws on tokens such as True, so those are named by kind.
    /// </summary>
    private static string Describe(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? $"the text \"{reader.GetString()}\"" : reader.TokenType.ToString();
}
