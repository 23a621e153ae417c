/*
 * Converts string, char and bool values between JSON and objects. Reading chooses by the declared
 * type given to the constructor, while writing chooses by the runtime value.
 */
using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>Text (string or null), single characters (a one-character string) and bools (true or false).</summary>
internal sealed class TextCodec(Type type) : ValueCodec
{
    public override object? Read(JsonElement json, SceneReadContext context)
    {
        // Null is accepted only for strings; for bool and char it is a mismatch and throws.
        if (type == typeof(bool))
        {
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch("true or false", json),
            };
        }
        if (type == typeof(string))
        {
            return json.ValueKind switch
            {
                JsonValueKind.String => JsonText.Read(json),
                JsonValueKind.Null => null,
                _ => throw Mismatch("a string", json),
            };
        }
        // Length counts UTF-16 units, so an empty string, "ab" or an emoji that needs a surrogate
        // pair is refused.
        if (json.ValueKind == JsonValueKind.String && JsonText.Read(json) is { Length: 1 } single)
            return single[0];
        throw Mismatch("a one-character string", json);
    }

    public override void Write(Utf8JsonWriter writer, object? value, SceneWriteContext context)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case char c:
                writer.WriteStringValue(c.ToString());
                break;
            // Only a string may reach this cast; another type would throw InvalidCastException.
            default:
                writer.WriteStringValue((string)value);
                break;
        }
    }
}
