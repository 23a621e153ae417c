/*
 * Stores a bindable value as one JSON string, made by the property's ToString and turned back by
 * the parse function given to the constructor, so parse must accept what ToString yields for T.
 * Listeners are not written and have to be attached again after reading.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnock.Core;

/// <summary>A <see cref="BindableProperty{T}"/> as the JSON text of its value; read back into a new property.</summary>
public sealed class BindablePropertyJsonConverter<T>(Func<string, T> parse) : JsonConverter<BindableProperty<T>>
{
    public override BindableProperty<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"BindableProperty<{typeof(T).Name}> is read from a JSON text, not from {reader.TokenType}.");
        var text = reader.GetString()!;
        try
        {
            // Format and overflow failures of parse become a JsonException that keeps the cause;
            // other exceptions pass through as they are.
            return new BindableProperty<T>(parse(text));
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new JsonException($"BindableProperty<{typeof(T).Name}> cannot hold \"{text}\": {e.Message}", e);
        }
    }

    public override void Write(Utf8JsonWriter writer, BindableProperty<T> value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
